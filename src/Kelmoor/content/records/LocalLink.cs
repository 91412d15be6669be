/*
 * Carries one local link as plain mutable text fields, which start as empty strings rather than
 * null.
 */
namespace Kelmoor;

/// <summary>One local link.</summary>
[Serializable]
public class LocalLink
{
    public string num = "";
    public string lang_id = "";
    public string title = "";
    public string sub_title = "";
    public string summary = "";
    public string description = "";
    public string cover_image = "";
    public string address = "";
    public string tel = "";
    public string email = "";
    public string website = "";
    public string user_id = "";
    /// <summary>
    /// Each new record gets its own empty list, so it can be looped over before anything is added.
    /// </summary>
    public List<PoiImage> multiple_images = new();
}
