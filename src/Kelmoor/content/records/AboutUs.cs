namespace Kelmoor;

/// <summary>An about page (no request fills it).</summary>
[Serializable]
public class AboutUs
{
    public string data = "";
}
