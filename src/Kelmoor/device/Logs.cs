namespace Kelmoor;

/// <summary>One captured log message.</summary>
public struct Logs
{
    public string condition;
    public string stackTrace;

    /// <summary>0 error, 1 assert, 2 warning, 3 log, 4 exception.</summary>
    public int type;

    /// <summary>Local time of arrival, "yyyy-MM-ddTHH:mm:sszzz".</summary>
    public string dateTime;
}
