namespace Kelmoor.Platform;

/// <summary>The running app's failed writes to its data: each is logged, and the first of a run is raised once so the visitor
/// hears of it once. Whoever failed keeps what it meant to write and tries again later.</summary>
public sealed class WriteFailures
{
    private bool _raised;
    private readonly HashSet<string> _logged = new();

    /// <summary>The first failure of the run: the file, what went wrong, and whether the disk is full.</summary>
    public event Action<WriteFailure>? First;

    /// <summary>The first failure of the run, once there was one.</summary>
    public WriteFailure? FirstFailure { get; private set; }

    /// <summary>Failures reported in this run.</summary>
    public int Count { get; private set; }

    /// <summary>The failures of the running app; none outside an app.</summary>
    public static WriteFailures? Current => Runtime.TryCurrent is { } runtime ? Of(runtime) : null;

    private static WriteFailures Of(Runtime runtime)
    {
        var f = runtime.Get<WriteFailures>();
        if (f == null) runtime.Register(f = new WriteFailures());
        return f;
    }

    /// <summary>Logs a write that failed and raises <see cref="First"/> (on the main thread) when it is the run's first.</summary>
    public static void Report(string path, Exception e)
    {
        var runtime = Runtime.TryCurrent;
        if (runtime == null) return;
        var failure = new WriteFailure(path, e.Message, IsDiskFull(e));
        if (runtime.Context.IsMainThread) Of(runtime).Add(failure);
        else runtime.Context.Post(_ => Of(runtime).Add(failure), null);
    }

    /// <summary>True when a failure that may come from the network or the disk came from the disk (full, read-only, not allowed).</summary>
    public static bool IsLocal(Exception e) =>
        IsDiskFull(e) || e is UnauthorizedAccessException
        || (e is IOException && (e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)));

    /// <summary>True for "no space left on the device" (and over quota).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is 28 or 122 || (e.HResult & 0xFFFF) is 0x70 or 0x27
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || e.Message.Contains("quota", StringComparison.OrdinalIgnoreCase));

    /// <summary>True for the write failures that a full or read-only disk gives (the caller keeps its data and tries later).</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    private void Add(WriteFailure failure)
    {
        Count++;
        // Tried again every few seconds: one line per file is enough.
        if (_logged.Add(failure.Path)) Log.Error("Not written: " + failure.Path + ": " + failure.Reason + (failure.DiskFull ? " (the disk is full)" : ""));
        if (_raised) return;
        _raised = true;
        FirstFailure = failure;
        First?.Invoke(failure);
    }
}

/// <summary>One failed write: the file, the system's reason, and whether the disk is full.</summary>
public sealed record WriteFailure(string Path, string Reason, bool DiskFull);
