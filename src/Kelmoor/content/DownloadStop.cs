namespace Kelmoor;

/// <summary>A stop request for one group of downloads: those a video screen started. Leaving the screen stops its own
/// downloads; downloads started later, or by anyone else, carry another group or none.</summary>
public sealed class DownloadStop
{
    /// <summary>True once the downloads of this group were asked to stop.</summary>
    public bool IsSet { get; private set; }

    public void Set() => IsSet = true;

    /// <summary>True when <paramref name="stop"/> is given and set.</summary>
    public static bool IsStopped(DownloadStop? stop) => stop?.IsSet == true;
}
