using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

/// <summary>Each app's state follows its own flow of control, and an ended app leaves nothing behind on the thread.</summary>
public class AppScopeTests
{
    [Fact]
    public void Apps_made_in_one_flow_each_get_a_scope_and_work_they_start_sees_theirs()
    {
        using var first = new TestApp();
        using var second = new TestApp();
        Assert.NotSame(first.Runtime.Scope, second.Runtime.Scope);
        Assert.Same(second.Runtime, Runtime.Current);
        Assert.Same(second.Runtime, Result(Task.Run(() => Runtime.Current)));

        // A frame enters its app's scope, and so does what its thread starts after it.
        first.Host.Step();
        Assert.Same(first.Runtime, Runtime.Current);
        var fromThread = new TaskCompletionSource<Runtime?>();
        new Thread(() => fromThread.SetResult(Runtime.TryCurrent)).Start();
        Assert.Same(first.Runtime, Result(fromThread.Task));
    }

    [Fact]
    public void An_ended_app_gives_the_thread_back_so_what_it_awaits_next_still_resumes()
    {
        var before = SynchronizationContext.Current;
        var app = new TestApp();
        Assert.IsType<MainThreadContext>(SynchronizationContext.Current);
        app.Dispose();
        Assert.Same(before, SynchronizationContext.Current);
        // Posted to the ended app's queue it would never run.
        Assert.True(Finishes(Hop()), "an await after the app ended resumed");
    }

    private static async Task Hop() => await Task.Yield();

    // Blocking on purpose: the thread must not hand its await to a frame loop.
    private static T Result<T>(Task<T> task) => task.GetAwaiter().GetResult();

    private static bool Finishes(Task task) => task.Wait(TimeSpan.FromSeconds(10));
}
