using System.Collections;

namespace Kelmoor.Platform;

/// <summary>A running routine; stop it through its owner or <see cref="Stop"/>.</summary>
public sealed class RoutineHandle
{
    internal static readonly RoutineHandle Stopped = new(null, null) { IsDone = true };

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long LastStepFrame = -1;

    internal RoutineHandle(Component? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component? Owner { get; }

    public string? Name { get; }

    public bool IsDone { get; internal set; }

    public void Stop() => Runtime.Current.Routines.Stop(this);
}

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class WaitInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }

    /// <summary>The wait counts frames, so the host must run them at full rate.</summary>
    internal virtual bool CountsFrames => false;

    /// <summary>Seconds the wait lasts in all, when it waits for a time.</summary>
    internal virtual float? Length => null;
}

/// <summary>Wait instructions for routines. Yielding null waits one frame.</summary>
public static class Wait
{
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    public static WaitInstruction SecondsRealtime(float seconds) => new WaitSeconds(seconds, true);

    public static WaitInstruction Frames(int frames) => new WaitFrames(frames);

    public static WaitInstruction Until(Func<bool> condition) => new WaitPredicate(condition, true);

    public static WaitInstruction While(Func<bool> condition) => new WaitPredicate(condition, false);

    /// <summary>A task that completes after this many seconds of app time.</summary>
    public static Task Delay(float seconds, CancellationToken token = default) => Runtime.Current.Timers.Delay(seconds, token);

    /// <summary>A task that completes on the next frame.</summary>
    public static Task NextFrame() => Runtime.Current.Timers.Delay(0, default);

    internal sealed class WaitSeconds : WaitInstruction
    {
        private readonly double _until;
        private readonly bool _realtime;
        private readonly float _seconds;

        internal override float? Length => _seconds;

        /// <summary>Seconds left on its own clock (the app's or the unscaled one).</summary>
        public double SecondsLeft => Math.Max(0, _until - (_realtime ? Time.UnscaledTime : Time.TimeSinceStart));

        public bool Realtime => _realtime;

        public WaitSeconds(float seconds, bool realtime)
        {
            _seconds = seconds;
            _realtime = realtime;
            _until = (realtime ? Time.UnscaledTime : Time.TimeSinceStart) + seconds;
        }

        public override bool KeepWaiting => (_realtime ? Time.UnscaledTime : Time.TimeSinceStart) < _until - 1e-6;
    }

    private sealed class WaitFrames(int frames) : WaitInstruction
    {
        private readonly long _until = Time.FrameCount + frames;

        public override bool KeepWaiting => Time.FrameCount < _until;

        internal override bool CountsFrames => true;
    }

    private sealed class WaitPredicate(Func<bool> condition, bool until) : WaitInstruction
    {
        public override bool KeepWaiting => until ? !condition() : condition();
    }
}

/// <summary>Steps every running routine once per frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();

    public RoutineHandle Start(Component owner, IEnumerator routine, string? name)
    {
        var h = new RoutineHandle(owner, name);
        h.Stack.Push(routine);
        _running.Add(h);
        // The first step runs at once, as the caller expects code before the first yield to run now.
        Step(h);
        return h;
    }

    public void Stop(RoutineHandle h)
    {
        h.IsDone = true;
        h.Stack.Clear();
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var h in _running)
        {
            if (h.Owner == owner && h.Name == name) Stop(h);
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var h in _running)
        {
            if (h.Owner == owner) Stop(h);
        }
    }

    public int Count => _running.Count(h => !h.IsDone);

    /// <summary>A routine goes on frame by frame (it yielded null or waits a number of frames): an animation the host must run at full rate.</summary>
    public bool NeedsFrames
    {
        get
        {
            foreach (var h in _running)
            {
                if (!h.IsDone && (h.Waiting == null || h.Waiting is WaitInstruction { CountsFrames: true })) return true;
            }
            return false;
        }
    }

    /// <summary>The routines that go on frame by frame, by name and owner, for a message.</summary>
    public IEnumerable<string> DescribeFrameByFrame() =>
        _running.Where(h => !h.IsDone && (h.Waiting == null || h.Waiting is WaitInstruction { CountsFrames: true })).Select(Describe);

    /// <summary>The routines that wait for less than <paramref name="seconds"/> in all (a step of a screen change, not a timer).</summary>
    public IEnumerable<string> DescribeShortWaits(float seconds) =>
        _running.Where(h => !h.IsDone && h.Waiting is WaitInstruction { Length: { } length } w && length < seconds && w.KeepWaiting).Select(Describe);

    private static string Describe(RoutineHandle h) => (h.Name == null ? "a routine" : "routine " + h.Name) + " of " + (h.Owner?.GetType().Name ?? "nothing");

    /// <summary>Real seconds until the earliest routine that waits for a time is due; infinity when none does. <paramref name="polled"/> is
    /// set when a routine waits on a condition or a task, which it looks at each frame and which no event announces.</summary>
    /// <remarks>Routines that look at something each frame (yield null: the back-key watch) are left out: what they look at changes with
    /// input or posted work, and those wake an idle host anyway.</remarks>
    public double SecondsUntilDue(out bool polled)
    {
        polled = false;
        double soonest = double.PositiveInfinity;
        float scale = Math.Max(Time.TimeScale, 1e-3f);
        foreach (var h in _running)
        {
            if (h.IsDone) continue;
            switch (h.Waiting)
            {
                case Wait.WaitSeconds ws:
                    soonest = Math.Min(soonest, ws.Realtime ? ws.SecondsLeft : ws.SecondsLeft / scale);
                    break;
                case WaitInstruction { CountsFrames: false } and not Wait.WaitSeconds:
                case Task { IsCompleted: false }:
                    polled = true;
                    break;
            }
        }
        return soonest;
    }

    public void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (!h.IsDone && h.LastStepFrame != Time.FrameCount) Step(h);
        }
        _running.RemoveAll(h => h.IsDone);
    }

    private static bool IsWaiting(object? w) => w switch
    {
        null => false,
        WaitInstruction wi => wi.KeepWaiting,
        Task t => !t.IsCompleted,
        RoutineHandle rh => !rh.IsDone,
        _ => false,
    };

    private void Step(RoutineHandle h)
    {
        h.LastStepFrame = Time.FrameCount;
        if (h.Waiting != null)
        {
            if (IsWaiting(h.Waiting)) return;
            h.Waiting = null;
        }
        // Each loop advances the innermost routine; a finished nested routine resumes its caller in the same frame.
        while (!h.IsDone && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(h);
                return;
            }
            if (h.IsDone) return;
            if (!moved)
            {
                h.Stack.Pop();
                continue;
            }
            var cur = top.Current;
            switch (cur)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case null:
                    h.Waiting = null;
                    return; // next frame
                default:
                    if (IsWaiting(cur))
                    {
                        h.Waiting = cur;
                        return;
                    }
                    return; // an already finished wait still costs one frame
            }
        }
        if (h.Stack.Count == 0) h.IsDone = true;
    }
}
