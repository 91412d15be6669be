/*
 * Holds one event as plain data, with dates and coordinates kept as text; the picture in texture2D
 * stays out of the JSON.
 */
using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One upcoming event.</summary>
[Serializable]
public class SculptureEvent
{
    public string num = "";
    public string name = "";
    public string category_id = "";
    public string short_desc = "";
    public string description = "";
    public string main_image = "";
    public string audio_url = "";
    /// <summary>
    /// No attribute maps this name to another JSON key, so its spelling, like that of logitude, is
    /// part of the data format.
    /// </summary>
    public string vieo_url = "";
    public string video_360_url = "";
    public string video_360_image = "";
    public string start_date = "";
    public string end_date = "";
    public string address = "";
    public string latitude = "";
    public string logitude = "";
    public string tel = "";
    public string email = "";
    public string booking_url = "";
    [JsonIgnore] public Texture? texture2D;
    public List<MultiImage> multiple_images = new();
}
