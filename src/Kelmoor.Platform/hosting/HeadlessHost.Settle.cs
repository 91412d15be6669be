namespace Kelmoor.Platform;

/// <summary>How a wait for the app to come to rest ended: settled, or what was still busy when the timeout ran out.</summary>
public sealed record SettleResult(bool Settled, IReadOnlyList<string> Busy, int Frames);

// Waiting for the app instead of the clock: frames run until nothing moves, loads or draws any more.
public sealed partial class HeadlessHost
{
    /// <summary>
    /// Runs frames until the app is at rest (<see cref="Runtime.Unsettled"/> is empty after a frame that drew nothing),
    /// drawing each frame that asks for it as a window would. While real I/O is in flight (<see cref="Runtime.Work"/> in wall time)
    /// frames follow the wall clock, so the app's own time-outs see real I/O take as long as it does; otherwise they run
    /// back to back, with a moment between them only while other work outside the frames goes on. Gives up, like <see cref="StepUntil"/>, once both the timeout's app time and the same wall time
    /// have passed, and then says what was still busy.
    /// </summary>
    public SettleResult StepUntilSettled(float timeoutSeconds = 30f)
    {
        double appEnd = Runtime.Clock.UnscaledTime + Math.Max(0, timeoutSeconds), wallEnd = WallSeconds + Math.Max(0, timeoutSeconds);
        for (int frames = 1; ; frames++)
        {
            bool inFlight = FrameAtTheWorksPace();
            if (Runtime.NeedsRender) Draw();
            var busy = Runtime.Unsettled();
            if (busy.Count == 0) return new SettleResult(true, busy, frames);
            if (Runtime.Clock.UnscaledTime >= appEnd - 1e-4 && WallSeconds >= wallEnd) return new SettleResult(false, busy, frames);
            if (!inFlight && Runtime.WaitsOnOutside) IdleWait();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame); true when it held. As <see cref="StepUntil"/>, but
    /// while real I/O is in flight frames follow the wall clock, as in <see cref="StepUntilSettled"/>: the app's own waits on its
    /// clock (a time-out, "no list came for 5 s") see that I/O take as long as it does, as they would in a window. For a wait
    /// through a load whose outcome depends on how long the load takes. Gives up once both the timeout's app time and the same
    /// wall time have passed.
    /// </summary>
    public bool StepUntilPaced(Func<bool> condition, float timeoutSeconds = 5f)
    {
        double appEnd = Runtime.Clock.UnscaledTime + Math.Max(0, timeoutSeconds), wallEnd = WallSeconds + Math.Max(0, timeoutSeconds);
        while (true)
        {
            if (condition()) return true;
            if (Runtime.Clock.UnscaledTime >= appEnd - 1e-4 && WallSeconds >= wallEnd) return false;
            if (!FrameAtTheWorksPace()) IdleWait();
        }
    }

    // One frame: on the real-time clock while real I/O is in flight, else a stepped one. True when it was a real-time frame.
    private bool FrameAtTheWorksPace()
    {
        if (Runtime.Work.InWallTime)
        {
            WaitForRealTimeFrame();
            StepRealTime();
            return true;
        }
        _lastRealTimeFrame = -1;
        Step();
        return false;
    }
}
