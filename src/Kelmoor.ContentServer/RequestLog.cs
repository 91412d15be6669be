namespace Kelmoor.ContentServer;

/// <summary>One request the server received; <paramref name="Range"/> is its Range header, if any ("bytes=1000-").</summary>
public sealed record RequestEntry(string Method, string PathAndQuery, FaultKind? Fault, string? Range = null);

/// <summary>Every request the server received (admin requests aside), in arrival order.</summary>
public sealed class RequestLog
{
    private readonly object _gate = new();
    private readonly List<RequestEntry> _entries = new();

    public IReadOnlyList<RequestEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToList();
        }
    }

    /// <summary>
    /// Requests whose path and query start with the prefix; the prefix follows the rule of
    /// <see cref="FaultInjector.Add"/> ("menu.php" means /webservices/menu.php).
    /// </summary>
    public int Count(string pathPrefix, string? method = null)
    {
        var prefix = FaultInjector.Normalize(pathPrefix);
        lock (_gate)
            return _entries.Count(e => e.PathAndQuery.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
                && (method is null || string.Equals(e.Method, method, StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>Requests per path (query left out), for a quick look.</summary>
    public IReadOnlyDictionary<string, int> CountsByPath()
    {
        lock (_gate)
            return _entries.GroupBy(e => e.PathAndQuery.Split('?')[0]).ToDictionary(g => g.Key, g => g.Count());
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }

    internal void Add(RequestEntry entry)
    {
        lock (_gate)
            _entries.Add(entry);
    }
}
