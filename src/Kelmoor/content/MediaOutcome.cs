namespace Kelmoor;

/// <summary>How one media download ended.</summary>
public enum MediaOutcome
{
    /// <summary>Fetched from the network and saved in the cache.</summary>
    Fetched,
    /// <summary>Already in the cache.</summary>
    Cached,
    /// <summary>Not fetched: an empty address, one without an extension, or one whose name cannot name a cache file.</summary>
    Skipped,
    /// <summary>The transfer or the file failed; nothing was saved.</summary>
    Failed,
}

/// <summary>What the last first download did, file by file.</summary>
public sealed class MediaDownloadSummary
{
    /// <summary>Media addresses of the content (empty fields aside).</summary>
    public int Offered { get; internal set; }

    /// <summary>Files fetched and saved.</summary>
    public int Fetched { get; internal set; }

    /// <summary>Files already cached, including a name listed twice that the first listing fetched.</summary>
    public int AlreadyCached { get; internal set; }

    /// <summary>Addresses that cannot be cached (no extension, unsafe name).</summary>
    public int NotCacheable { get; internal set; }

    /// <summary>Files whose download failed, with the address and why.</summary>
    public List<(string Url, string Reason)> Failures { get; } = new();

    public int Skipped => AlreadyCached + NotCacheable;

    public int Failed => Failures.Count;

    public override string ToString() =>
        $"{Fetched} fetched, {Skipped} skipped ({AlreadyCached} already cached, {NotCacheable} not cacheable), {Failed} failed";
}

/// <summary>The outcome of one download and, when it failed or was skipped, why.</summary>
internal readonly record struct MediaResult(MediaOutcome Outcome, string Reason = "")
{
    public static readonly MediaResult Fetched = new(MediaOutcome.Fetched);
    public static readonly MediaResult Cached = new(MediaOutcome.Cached);

    public static MediaResult Skipped(string why) => new(MediaOutcome.Skipped, why);

    public static MediaResult Failed(string why) => new(MediaOutcome.Failed, why);
}
