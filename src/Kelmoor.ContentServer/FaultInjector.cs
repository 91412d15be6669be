namespace Kelmoor.ContentServer;

/// <summary>How a faulty request is answered.</summary>
public enum FaultKind
{
    /// <summary>An HTML error page with status 500.</summary>
    HtmlError,
    /// <summary>Status 200 with an empty body.</summary>
    EmptyBody,
    /// <summary>A JSON envelope with "status": "failed" and "message": "Maintenance".</summary>
    FailedEnvelope,
    /// <summary>The normal reply after DelayMs (long enough to outlast a client's time-out).</summary>
    Delay,
    /// <summary>The connection is aborted without a reply.</summary>
    Drop,
    /// <summary>Status 404 with a small HTML page.</summary>
    NotFound,
    /// <summary>The normal headers (full Content-Length) but only half the body, then the connection is aborted.</summary>
    Truncated,
    /// <summary>The normal reply, sent in small pieces spread over DelayMs.</summary>
    Slow,
}

/// <summary>One armed fault: the next Count requests whose path starts with PathPrefix get Kind.</summary>
public sealed class Fault
{
    internal Fault(string pathPrefix, FaultKind kind, int count, int delayMs)
    {
        PathPrefix = pathPrefix;
        Kind = kind;
        Remaining = count;
        DelayMs = delayMs;
    }

    /// <summary>Absolute path prefix the fault matches, query included (e.g. "/webservices/master.php?api=about_us").</summary>
    public string PathPrefix { get; }

    public FaultKind Kind { get; }

    public int DelayMs { get; }

    /// <summary>Requests this fault still answers.</summary>
    public int Remaining { get; internal set; }

    /// <summary>Requests this fault has answered.</summary>
    public int Served { get; internal set; }
}

/// <summary>Makes chosen paths misbehave for a number of requests; shared by tests, demos and /admin/faults.</summary>
public sealed class FaultInjector
{
    /// <summary>Delay of Delay faults when none is given: beyond the app's 5 s short time-out.</summary>
    public const int DefaultDelayMs = 10_000;

    private readonly object _gate = new();
    private readonly List<Fault> _faults = new();

    /// <summary>
    /// Arms a fault for the next <paramref name="count"/> requests whose path and query start with
    /// <paramref name="pathPrefix"/>. A prefix without a leading "/" is under /webservices/ ("menu.php",
    /// "master.php?api=about_us"); one with it is absolute ("/media/audio/"). Faults for the same path are
    /// used in the order they were added.
    /// </summary>
    public Fault Add(string pathPrefix, FaultKind kind, int count = 1, int delayMs = DefaultDelayMs)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        ArgumentOutOfRangeException.ThrowIfNegative(delayMs);
        var fault = new Fault(Normalize(pathPrefix), kind, count, delayMs);
        lock (_gate)
            _faults.Add(fault);
        return fault;
    }

    /// <summary>Disarms every fault.</summary>
    public void Clear()
    {
        lock (_gate)
            _faults.Clear();
    }

    /// <summary>The faults still armed.</summary>
    public IReadOnlyList<Fault> Armed
    {
        get
        {
            lock (_gate)
                return _faults.ToList();
        }
    }

    /// <summary>Takes one use of the first armed fault that matches; none when the request is to be served normally.</summary>
    internal Fault? Take(string pathAndQuery)
    {
        lock (_gate)
        {
            var fault = _faults.FirstOrDefault(f => pathAndQuery.StartsWith(f.PathPrefix, StringComparison.OrdinalIgnoreCase));
            if (fault is null)
                return null;
            fault.Remaining--;
            fault.Served++;
            if (fault.Remaining == 0)
                _faults.Remove(fault);
            return fault;
        }
    }

    internal static string Normalize(string pathPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pathPrefix);
        var prefix = pathPrefix.Trim();
        return prefix.StartsWith('/') ? prefix : "/webservices/" + prefix;
    }
}
