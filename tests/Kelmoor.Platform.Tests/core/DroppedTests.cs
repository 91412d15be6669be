/*
 * Checks what Forget does with tasks nobody awaits: failures reach the log on the main thread,
 * while cancelled and finished tasks leave no trace. A listener on the log notes each message with
 * its level and thread while the app is stepped until the failures have come through.
 */
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

public class DroppedTests
{
    [Fact]
    public void A_dropped_task_that_fails_is_logged_with_its_exception_on_the_main_thread_and_a_cancelled_or_good_one_is_not()
    {
        using var app = new TestApp();
        var lines = new List<(string Message, LogLevel Level, int Thread)>();
        void Listen(string message, string stackTrace, LogLevel level) => lines.Add((message, level, Environment.CurrentManagedThreadId));
        Log.MessageReceived += Listen;
        try
        {
            int main = Environment.CurrentManagedThreadId;
            var failing = new TaskCompletionSource();
            // Still pending when it is dropped; it fails only further down, so the failure must be
            // picked up later.
            failing.Task.Forget("the test's work");
            Task.FromException(new IOException("at once")).Forget("work that failed before it was dropped");
            Task.FromCanceled(new CancellationToken(true)).Forget("cancelled work");
            Task.CompletedTask.Forget("finished work");
            Task.Run(() => throw new InvalidOperationException("on a worker")).Forget("a worker's job");
            failing.SetException(new InvalidDataException("later"));
            // Each failure gives an Error line with the label and an Exception line with the
            // cause. The frames must be stepped for them to arrive, and three Exception lines mean
            // all three failures are in.
            app.Host.StepUntil(() => lines.Count(l => l.Level == LogLevel.Exception) == 3, 5f);

            string[] expected = ["Failed without a waiter: work that failed before it was dropped", "Failed without a waiter: the test's work",
                "Failed without a waiter: a worker's job"];
            // Both sides are sorted because the worker may fail before or after the others.
            Assert.Equal(expected.Order(), lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Order());
            Assert.Contains(lines, l => l.Level == LogLevel.Exception && l.Message == "InvalidDataException: later");
            Assert.Contains(lines, l => l.Level == LogLevel.Exception && l.Message == "InvalidOperationException: on a worker");
            Assert.Contains(lines, l => l.Level == LogLevel.Exception && l.Message == "IOException: at once");
            // Holds for the worker's failure too, which was thrown on a pool thread.
            Assert.All(lines, l => Assert.Equal(main, l.Thread));
            Assert.DoesNotContain(lines, l => l.Message.Contains("cancelled") || l.Message.Contains("finished"));
        }
        finally
        {
            // The log event outlives this test, so a listener left on it would go on collecting
            // other tests' messages.
            Log.MessageReceived -= Listen;
        }
    }
}
