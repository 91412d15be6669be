namespace Kelmoor;

/// <summary>Downloads under way by cache path, so that a second download of the same name waits for the first instead of
/// fetching the file again. Main thread only.</summary>
internal static class InFlight
{
    private static readonly Dictionary<string, Task> Running = new();

    public static void Reset() => Running.Clear();

    /// <summary>The download of this cache path that is still running, if any.</summary>
    public static Task? Of(string path) => Running.TryGetValue(path, out var t) && !t.IsCompleted ? t : null;

    /// <summary>Marks a download of this path as running until the returned handle is disposed.</summary>
    public static IDisposable Begin(string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Running[path] = done.Task;
        return new End(path, done);
    }

    private sealed class End(string path, TaskCompletionSource done) : IDisposable
    {
        public void Dispose()
        {
            if (Running.TryGetValue(path, out var t) && t == done.Task) Running.Remove(path);
            done.TrySetResult();
        }
    }
}
