using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One picture of a stop or a local link.</summary>
[Serializable]
public class PoiImage
{
    public string num = "";
    public string poi_id = "";
    public string images = "";
    [JsonIgnore] public Texture? texture2D;
}
