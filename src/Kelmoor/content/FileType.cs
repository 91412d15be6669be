namespace Kelmoor;

/// <summary>Kind of a media file to cache.</summary>
public enum FileType
{
    NONE = 0,
    IMAGE = 1,
    AUDIO = 2,
    VIDEO = 3,
    VIDEO360 = 4,
}
