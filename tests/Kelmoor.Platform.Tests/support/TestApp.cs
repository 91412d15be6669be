using System.Numerics;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Support;

/// <summary>A runtime in a temporary folder on the headless host, stepped at 60 frames per second, rendered into an in-memory surface.</summary>
public sealed class TestApp : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    public TestApp(int width = 540, int height = 960)
    {
        DataDir = Directory.CreateTempSubdirectory("kelmoor-platform-test-").FullName;
        Host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = DataDir, Width = width, Height = height });
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataDir { get; }

    public SkiaRenderer Renderer => (SkiaRenderer)Runtime.Renderer!;

    public float Scale => Runtime.UiScale;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>A full-screen root canvas that takes touches.</summary>
    public Node Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var n = new Node(name).Stretch();
        n.AddComponent(new Canvas { SortOrder = sortOrder });
        n.AddComponent<HitTester>();
        return n;
    }

    /// <summary>Renders at the display size and returns the pixels.</summary>
    public SKBitmap Render()
    {
        using var image = Host.Render();
        var bmp = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        image.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0);
        return bmp;
    }

    /// <summary>Renders, then lets pictures resampled on worker threads arrive and renders again, so the screen is at rest.</summary>
    public void Settle()
    {
        Step();
        Render().Dispose();
        Host.StepUntil(() => ScaledImages.Pending == 0, 10);
        Step();
        Render().Dispose();
    }

    /// <summary>The pixel (top-left origin) under a root design point (Y up).</summary>
    public (int X, int Y) ToPixel(Vector2 design) =>
        ((int)MathF.Floor(design.X * Scale), (int)MathF.Floor(Runtime.DisplayState.Height - design.Y * Scale));

    private (float X, float Y) Feed(Vector2 design) => (design.X * Scale, Runtime.DisplayState.Height - design.Y * Scale);

    /// <summary>Presses and releases at a root design point, one frame each.</summary>
    public void Tap(Vector2 design) => Host.Tap(design);

    /// <summary>Drags from one root design point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        var (x0, y0) = Feed(from);
        var (x1, y1) = Feed(to);
        Runtime.Input.FeedPointerDown(x0, y0);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            Runtime.Input.FeedPointerMove(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t);
            Step();
        }
        if (!release) return;
        Runtime.Input.FeedPointerUp(x1, y1);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
