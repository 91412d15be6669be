namespace Kelmoor;

/// <summary>One picture of an event.</summary>
[Serializable]
public class MultiImage
{
    public string num = "";
    public string lang_id = "";
    public string event_id = "";
    public string image = "";
}
