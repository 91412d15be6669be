namespace Kelmoor;

/// <summary>An event category (no request fills it).</summary>
[Serializable]
public class SculptureEvent_Cat
{
    public string num = "";
    public string title = "";
}
