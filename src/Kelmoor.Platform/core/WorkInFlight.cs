namespace Kelmoor.Platform;

/// <summary>
/// Work the app has under way outside its frames (a request, a file transfer, tiles on their way, a reply being handled),
/// by a short description. The app marks what it starts here; hosts and tests read it to know whether the app is at rest.
/// Work "in wall time" runs at the pace of the network and the disk, not of the app clock, so a host that waits for it
/// lets app time follow the wall clock meanwhile. Safe from any thread; end work that others wait on where they resume
/// (the main thread), so that nothing looks at rest between its end and what follows from it.
/// </summary>
public sealed class WorkInFlight
{
    private readonly object _lock = new();
    private readonly Dictionary<long, (string What, bool InWallTime)> _running = new();
    private readonly List<(long Id, Func<string?> Doing, bool InWallTime)> _watched = new();
    private long _next;

    /// <summary>Marks work as under way until the returned handle is disposed (once is enough; later calls do nothing).</summary>
    /// <param name="inWallTime">Real I/O, which takes wall time whatever the app clock does; false for work that waits on the app clock or on other marked work.</param>
    public IDisposable Begin(string what, bool inWallTime = true)
    {
        lock (_lock)
        {
            long id = ++_next;
            _running[id] = (what, inWallTime);
            return new End(this, id, false);
        }
    }

    /// <summary>
    /// Asks <paramref name="doing"/> whenever the work is looked at (on the main thread): what is under way, or null when
    /// nothing is. For work whose start and end the owner does not see, such as a library's fetches. Ends with the handle.
    /// </summary>
    public IDisposable Watch(Func<string?> doing, bool inWallTime = true)
    {
        lock (_lock)
        {
            long id = ++_next;
            _watched.Add((id, doing, inWallTime));
            return new End(this, id, true);
        }
    }

    /// <summary>True while anything is under way.</summary>
    public bool Any => Describe().Count > 0;

    /// <summary>True while real I/O is under way (work marked in wall time).</summary>
    public bool InWallTime => Describe(wallTimeOnly: true).Count > 0;

    /// <summary>What is under way, each kind once, with a count when there are several ("a content request ×3").</summary>
    public IReadOnlyList<string> Describe() => Describe(false);

    private List<string> Describe(bool wallTimeOnly)
    {
        List<string> all;
        Func<string?>[] watched;
        lock (_lock)
        {
            all = _running.Where(p => p.Value.InWallTime || !wallTimeOnly).OrderBy(p => p.Key).Select(p => p.Value.What).ToList();
            watched = _watched.Where(w => w.InWallTime || !wallTimeOnly).Select(w => w.Doing).ToArray();
        }
        foreach (var w in watched)
        {
            if (w() is { Length: > 0 } doing) all.Add(doing);
        }
        return all.GroupBy(s => s).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} ×{g.Count()}").ToList();
    }

    private void Remove(long id, bool watched)
    {
        lock (_lock)
        {
            if (watched) _watched.RemoveAll(w => w.Id == id);
            else _running.Remove(id);
        }
    }

    private sealed class End(WorkInFlight owner, long id, bool watched) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) owner.Remove(id, watched);
        }
    }
}
