using System.Diagnostics;
using Kelmoor.Platform;

namespace Kelmoor.Tests.Support;

/// <summary>Waits on real I/O: steps the runtime until a condition holds or the wall-clock timeout passes.</summary>
public static class RealTime
{
    public static bool StepUntil(Runtime runtime, Func<bool> condition, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) return false;
            runtime.Frame(TestRuntime.Frame);
            Thread.Sleep(2);
        }
        return true;
    }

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
