using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Downloads under way by cache path, so that a second download of the same name waits for the first instead of
/// fetching the file again. One per runtime (it lives across scene loads); main thread only.</summary>
internal sealed class InFlight
{
    private readonly Dictionary<string, Task> _running = new();

    private static InFlight Current
    {
        get
        {
            var rt = Runtime.Current;
            var table = rt.Get<InFlight>();
            if (table == null) rt.Register(table = new InFlight());
            return table;
        }
    }

    /// <summary>The download of this cache path that is still running, if any.</summary>
    public static Task? Of(string path) => Current._running.TryGetValue(path, out var t) && !t.IsCompleted ? t : null;

    /// <summary>Marks a download of this path as running until the returned handle is disposed.</summary>
    public static IDisposable Begin(string path)
    {
        var table = Current;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        table._running[path] = done.Task;
        return new End(table, path, done);
    }

    private sealed class End(InFlight table, string path, TaskCompletionSource done) : IDisposable
    {
        public void Dispose()
        {
            if (table._running.TryGetValue(path, out var t) && t == done.Task) table._running.Remove(path);
            done.TrySetResult();
        }
    }
}
