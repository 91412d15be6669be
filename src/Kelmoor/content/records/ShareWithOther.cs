namespace Kelmoor;

/// <summary>The share text and link.</summary>
[Serializable]
public class ShareWithOther
{
    public string share_text = "";
    public string share_link = "";
}
