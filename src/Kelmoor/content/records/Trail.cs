/*
 * Holds one trail as text fields plus a kind that is not in the JSON. Parse has to run after the
 * record is filled, because it derives type from category_name; until then type is the enum's zero
 * value.
 */
using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One trail; its kind comes from the category name.</summary>
[Serializable]
public class Trail
{
    public string num = "";
    public string category_id = "";
    public string category_name = "";
    public string location_id = "";
    public string title = "";
    public string sub_title = "";
    public string summary = "";
    public string description = "";
    public string cover_image = "";
    public string video_360_url = "";
    public string estimated_duration = "";
    public string topic_id = "";
    public string user_id = "";
    [JsonIgnore] public Texture? texture2D;
    [JsonIgnore] public TRAIL_TYPE type;

    /// <summary>Sets the kind from the category name: a member's exact name, or its value written in decimal digits.</summary>
    public void Parse()
    {
        if (TryParseType(category_name, out var t))
        {
            type = t;
            return;
        }
        type = TRAIL_TYPE.NONE;
        Log.Error("type mismatch in api and code types for trails");
    }

    private static bool TryParseType(string text, out TRAIL_TYPE type)
    {
        foreach (var t in Enum.GetValues<TRAIL_TYPE>())
        {
            // The comparison is ordinal, so a name that differs only in case does not match.
            if (string.Equals(t.ToString(), text, StringComparison.Ordinal))
            {
                type = t;
                return true;
            }
        }
        type = TRAIL_TYPE.NONE;
        // The digit test refuses signs and spaces that int.TryParse would accept, such as "-1" or
        // " 1"; a number too large for int fails too.
        if (text.Length == 0 || !text.All(char.IsAsciiDigit) || !int.TryParse(text, out var n)) return false;
        if (!Enum.IsDefined((TRAIL_TYPE)n)) return false;
        type = (TRAIL_TYPE)n;
        return true;
    }
}
