/*
 * Checks when StepUntilSettled regards the app as at rest, and what it reports if that does not
 * happen in time. Most tests take a resting app from Started, add a label with Shown and then one
 * kind of activity: a tween, a wait on the app clock, marked work or endless redrawing. The
 * result's Settled flag and Busy list are then compared with the label, the clocks and the
 * runtime's state. The last test exercises the runtime's Work register directly, without waiting.
 */
using System.Collections;
using System.Diagnostics;
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Hosting;

public class HeadlessHostSettleTests
{
    /// <summary>A label on a canvas, drawn by the box renderer.</summary>
    private static Label Shown(string text)
    {
        var root = new Node("UI").Stretch();
        root.AddComponent<Canvas>();
        var label = root.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    // The two-screen app, started and at rest, to add nodes to.
    private static HostFixture Started()
    {
        var f = new HostFixture();
        f.Host.Step();
        // Drawing once uses up the render request left from starting, so what a test adds later is
        // the only activity. The image itself is not needed.
        f.Host.Render().Dispose();
        return f;
    }

    /// <summary>Turns its label over every <see cref="Seconds"/>, as a carousel turns its pictures.</summary>
    private sealed class Turner : Component
    {
        /// <summary>
        /// Has to be set before the routine first runs, because the first wait already reads it;
        /// Label is read only after that wait.
        /// </summary>
        public float Seconds;
        public Label? Label;

        protected internal override void Start() => StartRoutine(Turn);

        private IEnumerator Turn()
        {
            for (int i = 1; ; i++)
            {
                yield return Wait.Seconds(Seconds);
                Label!.Text = "Page " + i;
                Label.SetVerticesDirty();
            }
        }
    }

    /// <summary>Changes what it draws every frame, for ever.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void Start() => StartRoutine(Spin);

        private IEnumerator Spin()
        {
            while (true)
            {
                // Asking for a new picture and then yielding for one frame means that a redraw is
                // pending again after each frame, so the screen cannot come to rest.
                Runtime.Current.RequestRender();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_running_tween_is_waited_for_to_its_end()
    {
        using var f = Started();
        var label = Shown("Sliding");
        float x = 0;
        Tween.To(() => x, v => x = v, 100f, 0.8f);

        var result = f.Host.StepUntilSettled(5);

        Assert.True(result.Settled, string.Join(", ", result.Busy));
        Assert.Equal(100f, x);
        Assert.Equal(0, TweenEngine.Current.Count);
        // Settled also means that the tween's last change has been drawn, not just that the tween
        // has gone.
        Assert.False(f.Host.Runtime.NeedsRender);
    }

    [Fact]
    public void A_short_wait_on_the_app_clock_is_part_of_the_change_and_a_timer_of_a_second_or_more_is_not()
    {
        using var f = Started();
        var label = Shown("Start");
        // The call runs up to its first await at once, so the half-second wait is already pending
        // when settling begins.
        _ = Later();
        async Task Later()
        {
            await Wait.Delay(0.5f);
            label.Text = "Opened";
            label.SetVerticesDirty();
        }
        var turner = label.Node.AddComponent<Turner>();
        turner.Label = label;
        // Four seconds is below the limit of five, so a settle that wrongly waited for the turn
        // would still succeed; the label text and the elapsed app time are what reveal it.
        turner.Seconds = 4f;
        double app0 = Time.UnscaledTime;

        var result = f.Host.StepUntilSettled(5);

        Assert.True(result.Settled, string.Join(", ", result.Busy));
        // The screen that opens after half a second is waited for; the carousel's 4 s turn is a timer, not motion.
        Assert.Equal("Opened", label.Text);
        Assert.True(Time.UnscaledTime - app0 < 4f, $"{Time.UnscaledTime - app0:0.00} s of app time");
    }

    [Fact]
    public void Real_work_in_flight_is_waited_for_with_app_time_following_the_wall_clock()
    {
        using var f = Started();
        var label = Shown("Loading");
        var rt = f.Host.Runtime;
        var marked = rt.Work.Begin("a download");
        var context = rt.Context;
        _ = Task.Run(async () =>
        {
            await Task.Delay(400);
            // Post brings the change back to the app's main thread. The label is updated before
            // the handle is disposed, in one callback, so there is no moment when the work has
            // ended but its result is missing.
            context.Post(_ =>
            {
                label.Text = "Loaded";
                label.SetVerticesDirty();
                marked.Dispose();
            }, null);
        });
        double app0 = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();

        var result = f.Host.StepUntilSettled(5);

        Assert.True(result.Settled, string.Join(", ", result.Busy));
        Assert.Equal("Loaded", label.Text);
        Assert.Empty(rt.Work.Describe());
        // While the download ran, the app clock did not run ahead of the wall clock (the stepped clock would have run it ahead
        // many times over), so the app's own time-outs see it take as long as it did.
        double app = Time.UnscaledTime - app0;
        Assert.True(app <= wall.Elapsed.TotalSeconds + 0.1, $"{app:0.00} s of app time in {wall.Elapsed.TotalSeconds:0.00} s of wall time");
    }

    [Fact]
    public void A_wait_that_runs_out_says_what_was_still_busy()
    {
        using var f = Started();
        var label = Shown("Busy");
        label.Node.AddComponent<Spinner>();
        var rt = f.Host.Runtime;
        // Two handles with the same description are reported as one entry with a count, "a content
        // request ×2".
        using var stuck = rt.Work.Begin("a content request");
        using var stuck2 = rt.Work.Begin("a content request");
        // A watch is asked for its text instead of being ended by a handle, and a text that is not
        // null means busy.
        using var watched = rt.Work.Watch(() => "map tiles are being fetched");
        var wall = Stopwatch.StartNew();

        var result = f.Host.StepUntilSettled(0.3f);

        Assert.False(result.Settled);
        Assert.True(wall.Elapsed.TotalSeconds >= 0.3);
        Assert.Contains("the screen is being redrawn", result.Busy);
        Assert.Contains("routine Spin of Spinner", result.Busy);
        Assert.Contains("a content request ×2", result.Busy);
        Assert.Contains("map tiles are being fetched", result.Busy);
    }

    [Fact]
    public void Work_ends_once_with_its_handle_and_a_watch_ends_with_its_own()
    {
        using var f = Started();
        var work = f.Host.Runtime.Work;
        var a = work.Begin("a media transfer");
        string? doing = "tiles";
        // With inWallTime false this watch counts as work but does not set InWallTime, so that
        // flag falls once the transfer ends, although "tiles" is still listed.
        var watch = work.Watch(() => doing, inWallTime: false);
        Assert.Equal(["a media transfer", "tiles"], work.Describe());
        Assert.True(work.InWallTime);

        a.Dispose();
        // A second Dispose must change nothing.
        a.Dispose();
        Assert.Equal(["tiles"], work.Describe());
        Assert.False(work.InWallTime);
        doing = null;
        Assert.False(work.Any);
        // The watch would report "tiles" again from here, so the empty register below is due to
        // disposing it and not to a null text.
        doing = "tiles";
        watch.Dispose();
        Assert.False(work.Any);
    }
}
