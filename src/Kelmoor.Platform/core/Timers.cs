namespace Kelmoor.Platform;

/// <summary>App-clock delays for tasks; completions run on the main thread.</summary>
internal sealed class Timers
{
    private readonly List<(double Due, long Frame, TaskCompletionSource Tcs, CancellationTokenRegistration Reg, float Seconds)> _pending = new();

    public Task Delay(float seconds, CancellationToken token)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (token.IsCancellationRequested)
        {
            tcs.SetCanceled(token);
            return tcs.Task;
        }
        var reg = token.CanBeCanceled ? token.Register(() => tcs.TrySetCanceled(token)) : default;
        _pending.Add((Time.TimeSinceStart + Math.Max(0, seconds), Time.FrameCount, tcs, reg, Math.Max(0, seconds)));
        return tcs.Task;
    }

    public int Count => _pending.Count;

    /// <summary>Delays still running that last less than <paramref name="seconds"/> in all (a step of a screen change, not a timer).</summary>
    public int ShortPending(float seconds) => _pending.Count(p => !p.Tcs.Task.IsCompleted && p.Seconds < seconds);

    /// <summary>A delay is due at the next frame (a task waits for the next frame).</summary>
    public bool HasDue
    {
        get
        {
            var now = Time.TimeSinceStart;
            foreach (var p in _pending)
            {
                if (p.Due <= now + 1e-6) return true;
            }
            return false;
        }
    }

    /// <summary>App seconds until the earliest delay that is not yet due; infinity when there is none. <paramref name="nextFrame"/> is set
    /// when a delay is due already (a task that waits for the next frame, as one that follows a transfer does).</summary>
    public double SecondsUntilDue(out bool nextFrame)
    {
        nextFrame = false;
        double soonest = double.PositiveInfinity, now = Time.TimeSinceStart;
        foreach (var p in _pending)
        {
            if (p.Tcs.Task.IsCompleted) continue;
            if (p.Due <= now + 1e-6) nextFrame = true;
            else soonest = Math.Min(soonest, p.Due - now);
        }
        return soonest;
    }

    /// <summary>Completes every delay that is due; a zero delay completes on a later frame.</summary>
    public void Tick()
    {
        if (_pending.Count == 0) return;
        var now = Time.TimeSinceStart;
        var frame = Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Tcs.Task.IsCompleted || (p.Due <= now + 1e-6 && p.Frame < frame))
            {
                _pending.RemoveAt(i--);
                p.Reg.Dispose();
                p.Tcs.TrySetResult();
            }
        }
    }
}
