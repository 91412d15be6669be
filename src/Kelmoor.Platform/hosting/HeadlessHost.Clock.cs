using System.Diagnostics;

namespace Kelmoor.Platform;

// Two clocks drive the same runtime. The stepped clock runs fixed 1/60 s frames back to back, so minutes of app time
// pass in milliseconds; the real-time clock lets app time follow the wall clock, as a window would.
public sealed partial class HeadlessHost
{
    /// <summary>App seconds per frame of the stepped clock.</summary>
    public const float FrameSeconds = 1f / 60f;

    // A real-time frame never advances app time by more than this, as a window host drops time after a stall.
    private const double MaxRealTimeDelta = 0.1;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _lastRealTimeFrame = -1;

    /// <summary>Real milliseconds to wait between frames while <see cref="StepUntil"/> and <see cref="StepFor"/> run and nothing is posted, so replies of real I/O can arrive.</summary>
    public int IdleWaitMilliseconds { get; set; } = 2;

    /// <summary>Frames run by this host.</summary>
    public long Frames { get; private set; }

    /// <summary>App seconds per wall second on the real-time clock (above 1 makes timers pass faster; real I/O does not).</summary>
    public double RealTimeRate { get; set; } = 1;

    /// <summary>Wall seconds since the host was made.</summary>
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    // ---- stepped clock ----

    /// <summary>Runs frames of 1/60 s of app time back to back.</summary>
    public void Step(int frames = 1) => Step(frames, FrameSeconds);

    /// <summary>Runs frames of the given app time back to back, as a slower (or stalling) display would.</summary>
    public void Step(int frames, float frameSeconds)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until this much app time has passed.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        Step(FramesIn(seconds));
    }

    /// <summary>Runs this much app time frame by frame, pausing between frames while nothing is posted, so real I/O can go on meanwhile.</summary>
    public void StepFor(float seconds)
    {
        for (int i = FramesIn(seconds); i > 0; i--)
        {
            Step();
            IdleWait();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame); true when it held. It gives up only once both
    /// <paramref name="timeoutSeconds"/> of app time and the same wall time have passed: real I/O that the wait covers
    /// gets that long however fast this machine steps frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 5f)
    {
        int minFrames = FramesIn(Math.Max(0, timeoutSeconds));
        double wallEnd = WallSeconds + Math.Max(0, timeoutSeconds);
        for (int i = 0; ; i++)
        {
            if (condition()) return true;
            if (i >= minFrames && WallSeconds >= wallEnd) return false;
            Step();
            IdleWait();
        }
    }

    // ---- real-time clock ----

    /// <summary>Waits until the next real-time frame is due (1/60 s of wall time after the last one), running work posted to the main thread as it arrives, as the window host does.</summary>
    public void WaitForRealTimeFrame()
    {
        if (_lastRealTimeFrame < 0) return;
        double wait = _lastRealTimeFrame + FrameSeconds - WallSeconds;
        if (wait > 0.0005) Runtime.Context.RunFor(TimeSpan.FromSeconds(wait));
    }

    /// <summary>Runs one frame now on the real-time clock: app time advances by the wall time since the last real-time frame, times <see cref="RealTimeRate"/>.</summary>
    public void StepRealTime()
    {
        double now = WallSeconds;
        // The first frame has no previous one to measure from: it takes one frame's worth of app time.
        double delta = _lastRealTimeFrame < 0 ? FrameSeconds : Math.Clamp((now - _lastRealTimeFrame) * RealTimeRate, 0.0005, MaxRealTimeDelta);
        _lastRealTimeFrame = now;
        Frame((float)delta);
    }

    /// <summary>Runs real-time frames until the condition holds (checked before each frame) or the run is cancelled; true when it held.</summary>
    public bool RunRealTime(Func<bool> until, CancellationToken cancellationToken = default)
    {
        while (!until())
        {
            if (cancellationToken.IsCancellationRequested) return false;
            WaitForRealTimeFrame();
            StepRealTime();
        }
        return true;
    }

    /// <summary>Runs real-time frames until both this much app time and this much wall time have passed.</summary>
    public void RunRealTime(float seconds)
    {
        double appEnd = Runtime.Clock.UnscaledTime + seconds, wallEnd = WallSeconds + seconds;
        _lastRealTimeFrame = -1;
        RunRealTime(() => Runtime.Clock.UnscaledTime >= appEnd - 1e-4 && WallSeconds >= wallEnd);
    }

    private void Frame(float seconds)
    {
        Runtime.Frame(seconds);
        Frames++;
    }

    // With nothing posted, give real I/O a moment; what it posts meanwhile runs at once, and the wait ends there.
    private void IdleWait()
    {
        if (IdleWaitMilliseconds > 0 && !Runtime.Context.HasWork) Runtime.Context.RunFor(TimeSpan.FromMilliseconds(IdleWaitMilliseconds), () => true);
    }

    private static int FramesIn(float seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-3);
}
