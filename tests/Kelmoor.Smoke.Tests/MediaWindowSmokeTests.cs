/*
 * Compares the media screens of the built app, running in a window on an X display, with pictures
 * of the same screens drawn headless in the test process. Headless runs first and yields the
 * button positions and the expected pictures; Start then launches the command, and the test clicks
 * at those positions. WaitFor polls window grabs and the app's child processes until they match or
 * time runs out. A timeout sets _keep, which makes Dispose leave the temporary folder with the
 * last grab.
 */
using System.Diagnostics;
using System.Globalization;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.UI;
using SkiaSharp;
using Xunit.Abstractions;

namespace Kelmoor.Smoke.Tests;

/// <summary>The media screens in the real window: the 360° photo drawn by the GPU layer, sound on the sound device,
/// and no decoder left after back.</summary>
[Collection("window")]
public sealed class MediaWindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Used for the headless run and the window alike, so pixels and click positions carry over
    /// without scaling.
    /// </summary>
    private const int W = 540, H = 960;
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-media-smoke-").FullName;
    private Process? _app;
    private bool _keep;
    /// <summary>
    /// Filled from the process's output callbacks and read by the test, so both sides lock it.
    /// </summary>
    private readonly System.Text.StringBuilder _log = new();

    [SkippableFact]
    public void The_GPU_panorama_shows_what_the_CPU_view_draws_the_360_video_is_heard_and_back_ends_its_decoders()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        var (photoButton, videoButton, expected) = Headless();

        var app = Start(x);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window: " + Log());
        // Grab gives null until the window has its full size, which counts as no match yet. The
        // limit of 6 is a mean per colour channel on a scale of 0 to 255.
        WaitFor(() => Grab(x, window!) is { } g && Pictures.Difference(g, expected.List, Full) < 6, "the media list", 30);

        // The 360° photo: the window's sphere (the GPU layer under the app's picture) and the headless CPU view agree.
        x.Click(window!, photoButton.X, photoButton.Y);
        double diff = double.MaxValue;
        // The limit is 10 here, not 6, as two different renderers draw the sphere. The assignment
        // inside the condition keeps the last difference for the failure message and the output.
        WaitFor(() => (diff = Pictures.Difference(Grab(x, window!)!, expected.Panorama, Full)) < 10, "the 360° photo as the CPU view draws it", 20, () => $"mean difference {diff:0.0}");
        output.WriteLine($"GPU panorama against the CPU view: mean difference {diff:0.0}");

        // The sphere shows at once; the screen's controls take their fade, and the back key counts after it.
        Thread.Sleep(1500);
        x.Key("Escape");
        WaitFor(() => Pictures.Difference(Grab(x, window!)!, expected.List, Full) < 6, "the list again", 15);

        // The 360° video: its narration and its own track reach the sound device.
        x.Click(window!, videoButton.X, videoButton.Y);
        // A child process is the sign that decoding has begun; the pause after it gives the sound
        // time to start before the recording.
        WaitFor(() => Children(app).Count > 0, "a decoder for the 360° video", 20);
        Thread.Sleep(2500);
        var pulse = Environment.GetEnvironmentVariable("PULSE_SERVER");
        // The recording needs a sound server with a sink named nullsink, so without PULSE_SERVER
        // the rest of the test still runs.
        if (!string.IsNullOrEmpty(pulse))
        {
            double rms = Record(x, 2);
            output.WriteLine($"sound on the null sink: RMS {rms:0.0}");
            Assert.True(rms > 30, "the 360° video is heard (RMS of the null sink's monitor " + rms.ToString("0.0", CultureInfo.InvariantCulture) + ")");
        }
        else output.WriteLine("no PULSE_SERVER: the sound check is left out");

        x.Key("Escape");
        // The detail names the decoders still running if the wait fails. The check after it rules
        // out that they went because the whole app ended.
        WaitFor(() => Children(app).Count == 0, "no ffmpeg child after back", 10, () => string.Join(" | ", Children(app)));
        Assert.False(app.HasExited, "the app ended: " + Log());
    }

    private static readonly SKRectI Full = new(0, 0, W, H);

    private sealed record Expected(SKBitmap List, SKBitmap Panorama);

    // The same app headless against a content server of its own: where the buttons are and what the screens look like.
    private ((int X, int Y) Photo, (int X, int Y) Video, Expected) Headless()
    {
        // Started through Task.Run so that blocking on the result does not hold up continuations
        // meant for the test's own synchronization context.
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        // FirstScene and the base URL are static, so the finally block puts them back for whatever
        // runs next in this process.
        var firstScene = AppEntry.FirstScene;
        try
        {
            GameData.BaseURL = server.BaseURL;
            AppEntry.FirstScene = Kelmoor.Scenes.MediaDemoScene.Name;
            var data = Path.Combine(_dir, "headless");
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json"), Width = W, Height = H }, AppLauncher.StartApp);
            Assert.True(StepUntil(host, () => host.IsTextVisible("The Heron"), 30), "the headless list");
            host.Advance(2);
            var list = Snapshot(host);
            // Both positions are taken while the list still shows, because the tap below leaves
            // it.
            var photo = host.FindText("360° photo")!;
            var video = host.FindText("360° video")!;
            var (px, py) = host.ToWindowPixels(photo.Center);
            var (vx, vy) = host.ToWindowPixels(video.Center);
            host.TapText("360° photo");
            // Three things must hold before the picture is taken: the 360° screen is the current
            // one, its texture has an image, and the loading overlay is gone.
            Assert.True(StepUntil(host, () => Kelmoor.UIKit.UIController.instance.getScreen(Kelmoor.UIKit.ScreenType.Image360) is Screen360ImageUI s
                && s.currentImage?.GetComponentInChildren<PanoramaView>()?.Texture?.Image != null && !Kelmoor.UIKit.LoadingUI.instance.IsShown, 30), "the headless panorama");
            host.Advance(2);
            var pano = Snapshot(host);
            return (((int)px, (int)py), ((int)vx, (int)vy), new Expected(list, pano));
        }
        finally
        {
            AppEntry.FirstScene = firstScene;
            GameData.ResetBaseURL();
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// The limit counts real time, not app time, and the short sleep between steps lets background
    /// loading get on. Returns false on timeout, so the caller can say what was missing.
    /// </summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private static SKBitmap Snapshot(HeadlessHost host)
    {
        using var image = host.Render();
        return SKBitmap.FromImage(image);
    }

    /// <summary>
    /// Reads both output streams as they come, since a full pipe would block the app.
    /// WAYLAND_DISPLAY is removed so that the window opens on the test's X display, and the data
    /// folder is separate from the headless run's.
    /// </summary>
    private Process Start(XDisplay x)
    {
        var psi = new ProcessStartInfo(BuiltApp.CommandPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", Path.Combine(_dir, "window"), "--window", $"{W}x{H}", "--scene", Kelmoor.Scenes.MediaDemoScene.Name, "--Camera:Simulated=true" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { lock (_log) _log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (_log) _log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _app = p;
        return p;
    }

    /// <summary>
    /// Returns null while the window has another size, because the comparison reads the same pixel
    /// positions from both pictures. Each grab overwrites the last one.
    /// </summary>
    private SKBitmap? Grab(XDisplay x, string window)
    {
        var g = x.Geometry(window);
        if ((g.Width, g.Height) != (W, H)) return null;
        var shot = Path.Combine(_dir, "grab.png");
        x.Capture(shot, g);
        return SKBitmap.Decode(shot);
    }

    /// <summary>
    /// Tests the condition before looking at the clock, then every 200 ms. The detail is built just
    /// on failure, so it reports the latest state.
    /// </summary>
    private void WaitFor(Func<bool> condition, string what, double seconds, Func<string>? detail = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                // The test's own folder stays when it fails, so the grab can be looked at.
                _keep = true;
                Assert.Fail($"waited {seconds} s for {what} {detail?.Invoke()} (last grab {Path.Combine(_dir, "grab.png")}); app: {Log()}");
            }
            Thread.Sleep(200);
        }
    }

    // The sound device's output, recorded from the null sink's monitor: the RMS of 16-bit samples.
    private double Record(XDisplay x, double seconds)
    {
        var wav = Path.Combine(_dir, "heard.s16");
        var (code, outText) = x.Run("ffmpeg", "-nostdin", "-hide_banner", "-loglevel", "error", "-f", "pulse", "-i", "nullsink.monitor",
            "-t", seconds.ToString(CultureInfo.InvariantCulture), "-f", "s16le", "-ac", "1", "-ar", "48000", "-y", wav);
        Assert.True(code == 0, "recording the null sink failed: " + outText);
        var bytes = File.ReadAllBytes(wav);
        double sum = 0;
        // Two bytes per mono sample: 2 seconds at 48000 Hz give 96000 samples from 192000 bytes.
        // Samples of 30 and -30 give an RMS of 30, and an empty recording gives 0.
        int n = bytes.Length / 2;
        for (int i = 0; i < n; i++)
        {
            short s = BitConverter.ToInt16(bytes, i * 2);
            sum += (double)s * s;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Lists the app's direct children named ffmpeg or ffprobe, read from /proc. Zombies (state Z)
    /// are left out, as they have already ended.
    /// </summary>
    private static List<string> Children(Process app)
    {
        var list = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in brackets and may itself hold spaces or brackets, so the last
                // one closes it. From "812 (ffmpeg) S 640 ..." come the name ffmpeg, the state S
                // and the parent 640.
                int close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if (fields[0] != "Z" && int.Parse(fields[1], CultureInfo.InvariantCulture) == app.Id && (name is "ffmpeg" or "ffprobe")) list.Add(name);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return list;
    }

    private string Log()
    {
        lock (_log) return _log.ToString().Trim();
    }

    public void Dispose()
    {
        if (_app is { HasExited: false })
        {
            // Kills the whole process tree, decoders included, and waits for the app to end before
            // its folder is deleted.
            _app.Kill(true);
            _app.WaitForExit(5000);
        }
        _app?.Dispose();
        if (!_keep) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
