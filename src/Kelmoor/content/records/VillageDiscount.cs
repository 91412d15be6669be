/*
 * Holds one offer as plain data, with end_date and the coordinates kept as text to be parsed by
 * their users; texture2D is left out of the JSON.
 */
using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One local business offer.</summary>
[Serializable]
public class VillageDiscount
{
    public string num = "";
    public string business_name = "";
    public string short_description = "";
    public string full_description = "";
    public string image = "";
    public string address = "";
    public string latitude = "";
    public string longitude = "";
    public string tel = "";
    public string email = "";
    public string end_date = "";
    [JsonIgnore] public Texture? texture2D;
}
