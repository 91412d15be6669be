/*
 * Holds one trail stop as plain data: its values are kept as text, including latitude, longitude
 * and radius, so code that calculates with them has to parse them first. The picture in texture2D
 * is left out of the JSON.
 */
using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>A trail stop.</summary>
[Serializable]
public class Poi
{
    public string num = "";
    public string user_id = "";
    public string Name = "";
    public string sub_title = "";
    public string short_desc = "";
    public string description = "";
    public string thumbnail = "";
    public string place_address = "";
    public string audio_file = "";
    public string standard_video_file_url = "";
    public string standard_video_stream_url = "";
    public string image_360_url = "";
    public string image_360_file = "";
    public string video_360_url = "";
    public string video_360_file = "";
    public string transparent_video = "";
    public string latitude = "";
    public string longitude = "";
    public string booking_url = "";
    public string radius = "";
    public string n_message = "";
    public string tel = "";
    public string email = "";
    public string website = "";
    public string pin_id = "";
    public string intro_id = "";
    [JsonIgnore] public Texture? texture2D;
    /// <summary>
    /// Both lists start empty, so a reply that lacks these keys still leaves lists that can be
    /// looped over.
    /// </summary>
    public List<PoiImage> poi_images = new();
    public List<Questions> questions = new();
}
