/*
 * Holds one page's texts and image value as plain data; texture2D stays out of the JSON.
 */
using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One walkthrough page.</summary>
[Serializable]
public class WalkThrough
{
    public string num = "";
    public string title = "";
    public string description = "";
    public string image = "";
    [JsonIgnore] public Texture? texture2D;
}
