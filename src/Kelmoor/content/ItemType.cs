namespace Kelmoor;

/// <summary>One media file that the offline cache must hold.</summary>
[Serializable]
public class ItemType
{
    public string prefix;
    public FileType fileType;
    public string url;

    public ItemType(FileType file, string _prefix, string _url)
    {
        fileType = file;
        prefix = _prefix;
        url = _url;
    }

    public override string ToString() => $"{fileType} {prefix}: {url}";
}
