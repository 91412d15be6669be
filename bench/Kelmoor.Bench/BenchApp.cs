using System.Diagnostics;
using System.Numerics;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>The real app on a headless host against the demo content server, for the frame benchmarks: a measured frame (logic,
/// then a Skia raster when something changed), a finger that drags or taps while every frame is measured, and the clean-up.</summary>
internal sealed class BenchApp : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string _dir;
    private readonly ContentServerHost _server;
    private readonly Microsoft.Extensions.Configuration.IConfiguration? _oldConfig;
    private readonly SKSurface _surface;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private BenchApp(string name, int w, int h)
    {
        Width = w;
        Height = h;
        _dir = Directory.CreateTempSubdirectory("kelmoor-bench-" + name + "-").FullName;
        _server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        _oldConfig = AppConfig.Configuration;
        AppConfig.Configuration = Settings.Build(Array.Empty<string>(), new Dictionary<string, string?> { ["Content:BaseURL"] = _server.BaseURL });
        GameData.BaseURL = _server.BaseURL;
        Log.EchoToConsole = false;
        Host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = _dir, PreferencesPath = Path.Combine(_dir, "preferences.json"), Width = w, Height = h },
            AppLauncher.StartApp);
        _surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
    }

    /// <summary>Starts the app from its first scene at w x h pixels, with a fresh data folder.</summary>
    public static BenchApp Start(string name, int w, int h) => new(name, w, h);

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Time spent in frames' logic and in their drawing since the start (ms), for breakdowns.</summary>
    public double LogicMs { get; set; }

    public double RenderMs { get; set; }

    /// <summary>Called as each measured frame begins, when set (to note counters the slow-frame report compares).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after a frame over the threshold (ms) with its logic and render times, when set.</summary>
    public (double Threshold, Action<double, double> Report)? SlowFrame { get; set; }

    /// <summary>Steps until the condition holds, giving real I/O the same wall time; false when it did not.</summary>
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);

    /// <summary>Unmeasured frames with short pauses, so pictures arrive and shows end.</summary>
    public void Settle(int frames = 120)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>One frame of 1/60 s: logic, then the raster when something changed; its time in ms.</summary>
    public double Frame()
    {
        BeforeFrame?.Invoke();
        var t0 = _clock.Elapsed.TotalMilliseconds;
        Host.Step(1, Dt);
        var t1 = _clock.Elapsed.TotalMilliseconds;
        if (Runtime.NeedsRender) Runtime.Render(_surface.Canvas, Width, Height);
        var t2 = _clock.Elapsed.TotalMilliseconds;
        LogicMs += t1 - t0;
        RenderMs += t2 - t1;
        if (SlowFrame is { } slow && t2 - t0 > slow.Threshold) slow.Report(t1 - t0, t2 - t1);
        return t2 - t0;
    }

    /// <summary>Measured frames, added to <paramref name="into"/>.</summary>
    public void Frames(int count, List<double> into)
    {
        for (int i = 0; i < count; i++) into.Add(Frame());
    }

    /// <summary>A finger put down at <paramref name="from"/>, moved to <paramref name="to"/> over <paramref name="steps"/> frames and
    /// lifted, then <paramref name="settle"/> frames; every frame measured.</summary>
    public void Drag(Vector2 from, Vector2 to, List<double> into, int steps = 15, int settle = 60)
    {
        Runtime.Input.FeedPointerMove(from.X, from.Y);
        Runtime.Input.FeedPointerDown(from.X, from.Y);
        into.Add(Frame());
        for (int i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, (float)i / steps);
            Runtime.Input.FeedPointerMove(at.X, at.Y);
            into.Add(Frame());
        }
        Runtime.Input.FeedPointerUp(to.X, to.Y);
        Frames(settle, into);
    }

    /// <summary>A tap at a window pixel, then <paramref name="settle"/> frames; every frame measured.</summary>
    public void Tap(Vector2 at, List<double> into, int settle = 60)
    {
        Runtime.Input.FeedPointerMove(at.X, at.Y);
        Runtime.Input.FeedPointerDown(at.X, at.Y);
        into.Add(Frame());
        Runtime.Input.FeedPointerUp(at.X, at.Y);
        Frames(settle, into);
    }

    public void Dispose()
    {
        _surface.Dispose();
        Host.Dispose();
        AppConfig.Configuration = _oldConfig!;
        Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
