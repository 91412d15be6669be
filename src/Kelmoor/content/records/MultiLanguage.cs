using System.Text.Json.Serialization;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>One language the server offers; num is sent as lang_id.</summary>
[Serializable]
public partial class MultiLanguage
{
    public string num = "";
    public string name = "";
    public string isocode = "";
    public string icon = "";
    public string status = "";
    [JsonIgnore] public Texture? texture2D;
}
