using Kelmoor.Platform;

namespace Kelmoor.Platform.Tests.Core;

/// <summary>The host's waits between frames: posted work ends them at once and runs on the waiting thread.</summary>
public class MainThreadContextTests
{
    [Fact]
    public void Work_posted_from_another_thread_ends_a_wait_and_runs_on_the_waiting_thread()
    {
        var context = new MainThreadContext();
        int ranOn = -1;
        using var posting = new ManualResetEventSlim();
        var poster = new Thread(() =>
        {
            posting.Wait();
            context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null);
        });
        poster.Start();
        posting.Set();
        // The wait is far longer than any machine needs; it ends because of the post, or the assertions below fail.
        int ran = context.RunFor(TimeSpan.FromMinutes(2), () => true);
        poster.Join();

        Assert.Equal(1, ran);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void A_post_that_races_a_wait_as_it_begins_still_ends_it()
    {
        // The poster sends the next item the moment the last one ran, so each post lands just as the next wait begins. A lost
        // wake-up shows as a wait that gave up with work still queued.
        var context = new MainThreadContext();
        const int count = 5_000;
        int done = 0, lost = 0;
        using var ran = new SemaphoreSlim(0);
        var poster = new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                context.Post(_ => { done++; ran.Release(); }, null);
                ran.Wait();
            }
        });
        poster.Start();
        while (done < count)
        {
            if (context.RunFor(TimeSpan.FromMilliseconds(500), () => true) == 0 && context.HasWork) lost++;
        }
        poster.Join();

        Assert.Equal(0, lost);
    }
}
