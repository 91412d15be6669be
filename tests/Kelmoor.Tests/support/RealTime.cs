using System.Diagnostics;

namespace Kelmoor.Tests.Support;

/// <summary>Waits on real I/O without stepping the runtime (stepping waits are the headless host's).</summary>
public static class RealTime
{
    /// <summary>Waits without stepping frames, so nothing posted to the main thread runs meanwhile.</summary>
    public static bool WaitUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
