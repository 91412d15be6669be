namespace Kelmoor.Platform;

// When the app is at rest: what a visitor sees stays as it is until they do something or a timer comes due.
public sealed partial class Runtime
{
    /// <summary>
    /// Waits on the app clock this long or longer are timers (a carousel's turn, a notice's time, a back key's rest, a poll),
    /// which leave the app at rest; shorter ones are steps of a change under way (a screen that opens after 0.2 s).
    /// </summary>
    public const float TimerSeconds = 1f;

    /// <summary>Real work under way outside the frames; the app marks what it starts here (see <see cref="WorkInFlight"/>).</summary>
    public WorkInFlight Work { get; } = new();

    /// <summary>True while work outside the frames is under way (marked work, pictures being scaled, a player or the camera),
    /// so a host stepping frames back to back should leave it a moment between them; tweens and routines need frames only.</summary>
    internal bool WaitsOnOutside => ScaledImages.Pending > 0 || Work.Any || _tickers.Any(t => t.IsActive && t is not TweenEngine);

    /// <summary>
    /// What keeps the app from being at rest after the last frame, for a wait and its message; empty when it is settled:
    /// no tween, player or routine moving, no scene loading, nothing posted, no real work in flight, and the last frame drew
    /// nothing, and no routine or task waits less than <see cref="TimerSeconds"/>. Longer waits (a carousel's next turn, a
    /// notice's timer) do not count.
    /// </summary>
    public IReadOnlyList<string> Unsettled()
    {
        var busy = new List<string>();
        if (_renderRequested || _lastFrameDrew) busy.Add("the screen is being redrawn");
        if (Context.HasWork) busy.Add("work posted to the main thread");
        if (Scenes.HasPendingOperations) busy.Add("a scene is loading");
        if (Input.HasActivePointer) busy.Add("a finger is on the screen");
        foreach (var t in _tickers)
        {
            if (!t.IsActive) continue;
            busy.Add(t is TweenEngine tweens ? $"{tweens.Count} tween(s) running" : t.GetType().Name + " is running");
        }
        // As for the window's pacing: a routine that only looks each frame leaves the app at rest once nothing changes.
        if (_lastFrameDrew) busy.AddRange(Routines.DescribeFrameByFrame());
        if (Timers.HasDue) busy.Add("a task waits for the next frame");
        busy.AddRange(Routines.DescribeShortWaits(TimerSeconds).Select(r => $"{r} waits less than {TimerSeconds:0} s"));
        if (Timers.ShortPending(TimerSeconds) is > 0 and var n) busy.Add($"{n} task(s) wait less than {TimerSeconds:0} s");
        if (ScaledImages.Pending > 0) busy.Add("pictures are being scaled");
        busy.AddRange(Work.Describe());
        return busy;
    }
}
