using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Counts the content requests and media transfers under way, so that background work (the offline map) can step aside
/// for them, and marks each as real work of its app (see <see cref="Platform.WorkInFlight"/>). Safe from any thread.</summary>
internal static class ForegroundTransfers
{
    // Per app: one app's downloads never hold back another's offline map.
    private sealed class Count
    {
        public int Running;
    }

    /// <summary>True while a content request or a media transfer is under way.</summary>
    public static bool Busy => Volatile.Read(ref AppScope.Current.Get<Count>().Running) > 0;

    /// <summary>Counts one transfer until the handle is disposed; <paramref name="work"/> is its app's, taken where it was started.</summary>
    public static IDisposable Begin(Platform.WorkInFlight? work, string what)
    {
        var count = AppScope.Current.Get<Count>();
        Interlocked.Increment(ref count.Running);
        return new End(count, work?.Begin(what));
    }

    private sealed class End(Count count, IDisposable? marked) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            Interlocked.Decrement(ref count.Running);
            marked?.Dispose();
        }
    }
}
