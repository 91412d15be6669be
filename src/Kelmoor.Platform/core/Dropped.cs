namespace Kelmoor.Platform;

/// <summary>Tasks started and not awaited: their end is nobody's business, their fault is the log's.</summary>
public static class Dropped
{
    /// <summary>Lets the task run on without a waiter; an exception it ends with is logged (a cancellation is not a fault).</summary>
    /// <param name="what">What the task does, for the log line.</param>
    public static void Forget(this Task task, string what)
    {
        if (task.IsCompletedSuccessfully) return;
        if (task.IsCompleted)
        {
            Report(task, what);
            return;
        }
        // The log line is written on the thread that dropped the task (the main thread's log is not shared with workers).
        var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
        task.ContinueWith(t => Report(t, what), CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion, scheduler);
    }

    private static void Report(Task t, string what)
    {
        if (t.IsCanceled || t.Exception is not { } e) return;
        foreach (var inner in e.Flatten().InnerExceptions)
        {
            Log.Error("Failed without a waiter: " + what);
            Log.Exception(inner);
        }
    }
}
