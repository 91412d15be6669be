namespace Kelmoor.Platform.Desktop;

public sealed class DesktopHostOptions
{
    /// <summary>The window title; the app names itself.</summary>
    public string Title { get; init; } = "";

    /// <summary>The window's icon as PNG bytes (the task bar and window switcher show it); none keeps the system's default.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>Window size in pixels; the runtime's size when zero.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Open the sound device; without one, media play on a silent clock.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Longest frame step the app sees, so a stall (a dragged window, a debugger) is not one huge jump.</summary>
    public float MaxDeltaSeconds { get; init; } = 0.1f;

    /// <summary>How long an idle loop (nothing animating, nothing to draw) waits between logic frames without the window watch, and at most
    /// while a routine waits on a condition or a task.</summary>
    public int IdleFrameMilliseconds { get; init; } = 40;

    /// <summary>Watch the window on its own X connection: repaint when uncovered, close when destroyed from outside, and every
    /// press and release of the left button, even both within one poll.</summary>
    public bool WatchWindowSystem { get; init; } = true;

    /// <summary>Longest an idle loop sleeps while watching the window system, when no timer is due sooner. The window library's own
    /// messages that the watch does not see (the window manager's close button, a clipboard request) wait at most this long.</summary>
    public int IdleMaxMilliseconds { get; init; } = 250;

    /// <summary>How often input is polled while idle. Clicks are queued by the window watch; without it the host polls at least
    /// every 10 ms, so that a short press is seen.</summary>
    public int IdlePollMilliseconds { get; init; } = 20;
}

/// <summary>Counters of the frame loop, for benchmarks and diagnostics.</summary>
public sealed class DesktopHostStats
{
    /// <summary>Logic frames run.</summary>
    public long Frames { get; internal set; }

    /// <summary>Frames the app was drawn again (Skia raster and texture upload).</summary>
    public long Rendered { get; internal set; }

    /// <summary>Frames put on screen (buffer swaps).</summary>
    public long Presented { get; internal set; }
}
