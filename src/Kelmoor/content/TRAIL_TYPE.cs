namespace Kelmoor;

/// <summary>Kind of a trail, derived from its category name.</summary>
public enum TRAIL_TYPE
{
    NONE = 0,
    Physical = 1,
    Informational = 2,
    Image360Url = 3,
}
