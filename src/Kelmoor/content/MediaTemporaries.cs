using System.Collections.Concurrent;

namespace Kelmoor;

/// <summary>Temporary files this process is writing, so that clearing away what an earlier, killed run left never deletes them.</summary>
internal static class MediaTemporaries
{
    private static readonly ConcurrentDictionary<string, int> Live = new();

    /// <summary>Marks a temporary file as being written until the handle is disposed.</summary>
    public static IDisposable Hold(string path)
    {
        var full = Path.GetFullPath(path);
        Live.AddOrUpdate(full, 1, (_, n) => n + 1);
        return new Release(full);
    }

    public static bool IsLive(string path) => Live.ContainsKey(Path.GetFullPath(path));

    private sealed class Release(string path) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 1) return;
            if (Live.AddOrUpdate(path, 0, (_, n) => n - 1) <= 0) Live.TryRemove(new KeyValuePair<string, int>(path, 0));
        }
    }
}
