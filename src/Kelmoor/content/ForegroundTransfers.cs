namespace Kelmoor;

/// <summary>Counts the content requests and media transfers under way, so that background work (the offline map) can step aside
/// for them. Safe from any thread.</summary>
internal static class ForegroundTransfers
{
    private static int _running;

    /// <summary>True while a content request or a media transfer is under way.</summary>
    public static bool Busy => Volatile.Read(ref _running) > 0;

    /// <summary>Counts one transfer until the handle is disposed.</summary>
    public static IDisposable Begin()
    {
        Interlocked.Increment(ref _running);
        return new End();
    }

    private sealed class End : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref _running);
        }
    }
}
