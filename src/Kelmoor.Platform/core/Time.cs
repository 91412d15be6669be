namespace Kelmoor.Platform;

/// <summary>The runtime clock, advanced once per frame by the host.</summary>
public static class Time
{
    internal static Clock C => Runtime.Current.Clock;

    /// <summary>Scaled seconds of the last frame.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Delta time smoothed over recent frames.</summary>
    public static float SmoothDeltaTime => C.SmoothDeltaTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static double TimeSinceStart => C.Time;

    public static double UnscaledTime => C.UnscaledTime;

    public static long FrameCount => C.FrameCount;

    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }

    /// <summary>Frames per second the host aims at; -1 lets the host choose.</summary>
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}

internal sealed class Clock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public double Time;
    public double UnscaledTime;
    public long FrameCount;
    public float TimeScale = 1f;
    public int TargetFrameRate = -1;

    public void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
