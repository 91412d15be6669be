namespace Kelmoor;

/// <summary>Counts the content requests and media transfers under way, so that background work (the offline map) can step aside
/// for them, and marks each as real work of its app (see <see cref="Platform.WorkInFlight"/>). Safe from any thread.</summary>
internal static class ForegroundTransfers
{
    private static int _running;

    /// <summary>True while a content request or a media transfer is under way.</summary>
    public static bool Busy => Volatile.Read(ref _running) > 0;

    /// <summary>Counts one transfer until the handle is disposed; <paramref name="work"/> is its app's, taken where it was started.</summary>
    public static IDisposable Begin(Platform.WorkInFlight? work, string what)
    {
        Interlocked.Increment(ref _running);
        return new End(work?.Begin(what));
    }

    private sealed class End(IDisposable? marked) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            Interlocked.Decrement(ref _running);
            marked?.Dispose();
        }
    }
}
