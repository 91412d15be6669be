namespace Kelmoor;

/// <summary>A trail category (no request fills it).</summary>
[Serializable]
public class Trail_Cat
{
    public string num = "";
    public string title = "";
}
