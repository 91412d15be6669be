using System.Diagnostics;
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Hosting;

public class HeadlessHostClockTests
{
    /// <summary>Makes every frame cost real time, as a slow machine would.</summary>
    private sealed class SlowFrames : Component
    {
        public int Milliseconds;

        protected internal override void Update() => Thread.Sleep(Milliseconds);
    }

    [Fact]
    public void A_wait_gives_real_work_its_timeout_in_wall_time_though_frames_are_stepped_faster()
    {
        using var f = new HostFixture();
        // Real work on another thread that the app clock knows nothing of: 1 s of wall time. Stepped frames alone would
        // run the 2 s of app time in a fraction of that; the wait's wall time leaves the work a second to spare on a busy machine.
        var io = Task.Run(() => Task.Delay(1000));
        Assert.True(f.Host.StepUntil(() => io.IsCompleted, 2f));
    }

    [Fact]
    public void A_paced_wait_lets_app_time_follow_the_wall_clock_while_real_work_is_in_flight()
    {
        using var f = new HostFixture();
        var rt = f.Host.Runtime;
        var marked = rt.Work.Begin("a download");
        var io = Task.Run(() => Task.Delay(400));
        f.Host.Step();
        double app0 = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();

        Assert.True(f.Host.StepUntilPaced(() => io.IsCompleted, 5));

        // The app's clock saw the download take as long as it did, not the seconds that stepped frames would have run meanwhile.
        double app = Time.UnscaledTime - app0;
        Assert.True(app <= wall.Elapsed.TotalSeconds + 0.05, $"app {app:0.000} s in {wall.Elapsed.TotalSeconds:0.000} s of wall time");
        marked.Dispose();

        // With nothing in flight it waits like any other: until both its app time and its wall time have passed.
        app0 = Time.UnscaledTime;
        wall.Restart();
        Assert.False(f.Host.StepUntilPaced(() => false, 0.3f));
        Assert.True(wall.Elapsed.TotalSeconds >= 0.3 && Time.UnscaledTime - app0 >= 0.3 - 1e-4);
    }

    /// <summary>
    /// With 0 the frames are cheap and app time can run ahead; with 30 each frame sleeps, so wall
    /// time can. The timeout must hold whichever clock is behind.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_timeout_ends_only_once_both_its_app_time_and_its_wall_time_have_passed(int frameMilliseconds)
    {
        using var f = new HostFixture();
        new Node("Slow").AddComponent<SlowFrames>().Milliseconds = frameMilliseconds;
        f.Host.Step();
        double app0 = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();

        // The condition never holds, so the call uses its full timeout and reports false.
        Assert.False(f.Host.StepUntil(() => false, 0.3f));

        Assert.True(wall.Elapsed.TotalSeconds >= 0.3, $"wall {wall.Elapsed.TotalSeconds:0.000} s");
        // The small allowance covers rounding in a time that is summed frame by frame.
        Assert.True(Time.UnscaledTime - app0 >= 0.3 - 1e-4, $"app {Time.UnscaledTime - app0:0.000} s");
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(4.0)]
    public void The_real_time_clock_lets_app_time_follow_the_wall_clock_at_its_rate(double rate)
    {
        using var f = new HostFixture();
        f.Host.RealTimeRate = rate;
        double app0 = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();

        // True means that the condition ended the run; a cancelled run returns false.
        Assert.True(f.Host.RunRealTime(() => Time.UnscaledTime - app0 >= 0.4));

        // App time never runs ahead of the wall clock (times the rate) by more than the first frame.
        double app = Time.UnscaledTime - app0;
        // At rate 4, 0.1 s of wall time allows at most 0.1 * 4 + 0.05 = 0.45 s of app time.
        Assert.True(app <= wall.Elapsed.TotalSeconds * rate + 0.05, $"app {app:0.000} s in {wall.Elapsed.TotalSeconds:0.000} s of wall time");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void Running_real_time_for_a_while_passes_that_much_of_both_clocks(int frameMilliseconds)
    {
        using var f = new HostFixture();
        new Node("Slow").AddComponent<SlowFrames>().Milliseconds = frameMilliseconds;
        double app0 = Time.UnscaledTime;
        var wall = Stopwatch.StartNew();

        f.Host.RunRealTime(0.3f);

        Assert.True(wall.Elapsed.TotalSeconds >= 0.3);
        Assert.True(Time.UnscaledTime - app0 >= 0.3 - 1e-4);
    }

    [Fact]
    public void The_real_time_clock_stops_when_cancelled()
    {
        using var f = new HostFixture();
        using var stop = new CancellationTokenSource();
        long frames = f.Host.Frames;
        // The condition is also the frame counter: it cancels after the third frame and returns
        // false, so the token alone can end the run. The exact count below shows that no fourth
        // frame starts.
        Assert.False(f.Host.RunRealTime(() =>
        {
            if (f.Host.Frames - frames >= 3) stop.Cancel();
            return false;
        }, stop.Token));
        Assert.Equal(3, f.Host.Frames - frames);
    }
}
