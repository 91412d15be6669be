using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kelmoor.Platform;

/// <summary>Runs posted continuations on the main thread: in each frame, and between frames while the host waits, so a chain
/// of awaits does not cost a frame per link.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    /// <summary>Longest a frame's drain keeps running work that was posted during it, so a busy chain cannot stall a frame.</summary>
    public const double DrainBudgetMilliseconds = 4;

    private readonly ConcurrentQueue<(SendOrPostCallback Cb, object? State)> _queue = new();
    // Set by every post. No spinning before it blocks: a wait that spins costs an idle window more CPU than its frames do.
    private readonly ManualResetEventSlim _posted = new(false, spinCount: 0);
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    /// <summary>The app whose host a post wakes (the poster may run in no app's flow).</summary>
    internal Runtime? Owner { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Set();
        (Owner ?? Runtime.TryCurrent)?.RequestWake();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public bool HasWork => !_queue.IsEmpty;

    /// <summary>Runs what is posted, including what that work posts in turn, until the queue is empty or the budget is spent.</summary>
    /// <returns>How many items ran.</returns>
    public int Drain(double budgetMilliseconds = DrainBudgetMilliseconds)
    {
        long start = Stopwatch.GetTimestamp();
        int ran = 0;
        while (_queue.TryDequeue(out var item))
        {
            ran++;
            try { item.Cb(item.State); }
            catch (Exception e) { Log.Exception(e); }
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds) break;
        }
        return ran;
    }

    /// <summary>Waits up to <paramref name="timeout"/> of real time, running posted work as soon as it arrives; returns early, after running
    /// it, when <paramref name="stopAfterWork"/> says the work calls for a frame.</summary>
    /// <returns>How many items ran.</returns>
    public int RunFor(TimeSpan timeout, Func<bool>? stopAfterWork = null)
    {
        long start = Stopwatch.GetTimestamp();
        int ran = 0;
        while (true)
        {
            var left = timeout - Stopwatch.GetElapsedTime(start);
            if (_queue.IsEmpty)
            {
                if (left <= TimeSpan.Zero) return ran;
                // Cleared before the queue is looked at again, so a post that lands in between still ends the wait; a signal left by
                // an item that a drain took first only makes the loop look again.
                _posted.Reset();
                if (!_queue.IsEmpty) continue;
                if (!_posted.Wait(left)) return ran;
                continue;
            }
            int n = Drain(Math.Max(0.5, Math.Min(DrainBudgetMilliseconds, left.TotalMilliseconds)));
            ran += n;
            if (n > 0 && stopAfterWork != null && stopAfterWork()) return ran;
            if (Stopwatch.GetElapsedTime(start) >= timeout) return ran;
        }
    }
}
