namespace Kelmoor;

/// <summary>Request method of a queued request.</summary>
public enum METHOD
{
    GET = 0,
    POST = 1,
    POST_RAW = 2,
    POST_MIX = 3,
}
