using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Kelmoor.Platform;

/// <summary>
/// Runs an app without a window, on a stepped clock (fixed 1/60 s frames, so tests and flows can play minutes of
/// app time in milliseconds) or on a real-time clock (the headless app, sync, benchmarks); drives it as a visitor
/// would and renders it to an in-memory surface on request. Every host but the window's steps the runtime here.
/// Positions are root design units with Y up, as nodes use them; must be used on the thread that made the runtime.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    private SKSurface? _surface;
    private int _surfaceW, _surfaceH;

    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        if (runtime.Get<AudioDevice>() == null) runtime.Register(new AudioDevice(false, "headless"));
        runtime.DisplayState.OrientationRequested += Turn;
    }

    // As a phone turns, the screen swaps width and height when the requested orientation differs; run as a desktop window
    // (DisplayState.TurnsColumn) the size stays and the runtime turns the app's column.
    private void Turn(ScreenOrientation o)
    {
        var d = Runtime.DisplayState;
        if (d.TurnsColumn) return;
        bool landscape = o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        bool portrait = o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if ((landscape && d.Height > d.Width) || (portrait && d.Width > d.Height)) d.SetSize(d.Height, d.Width);
    }

    /// <summary>Makes a runtime with these options, wraps it and starts the app on it.</summary>
    public static HeadlessHost Launch(RuntimeOptions options, Action<Runtime>? start = null)
    {
        var runtime = new Runtime(options);
        var host = new HeadlessHost(runtime);
        start?.Invoke(runtime);
        return host;
    }

    public Runtime Runtime { get; }

    // ---- rendering ----

    /// <summary>Draws the app at the display's pixel size and returns a snapshot.</summary>
    public SKImage Render() => Draw().Snapshot();

    // Draws the app into the surface, made anew when the display changed size.
    private SKSurface Draw()
    {
        int w = Runtime.DisplayState.Width, h = Runtime.DisplayState.Height;
        if (_surface == null || w != _surfaceW || h != _surfaceH)
        {
            _surface?.Dispose();
            _surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
                ?? throw new InvalidOperationException($"Cannot make a {w}x{h} drawing surface.");
            _surfaceW = w;
            _surfaceH = h;
        }
        Runtime.Render(_surface.Canvas, w, h);
        _surface.Canvas.Flush();
        return _surface;
    }

    /// <summary>Renders and writes a PNG file (through a temporary name).</summary>
    public void Screenshot(string path)
    {
        using var image = Render();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        AtomicFile.WriteAllBytes(path, data.AsSpan());
    }

    // ---- reading the screen ----

    /// <summary>Every visible text, front-most first.</summary>
    public List<ScreenText> VisibleTexts() => ScreenTexts.Collect(Runtime);

    /// <summary>Every text of the shown screens, also those scrolled out of sight.</summary>
    public List<ScreenText> ShownTexts() => ScreenTexts.Collect(Runtime, true);

    /// <summary>True when a visible text matches the whole pattern.</summary>
    public bool IsTextVisible(string pattern) => FindText(pattern) != null;

    public bool IsTextVisible(Regex wholeText) => ScreenTexts.Find(Runtime, wholeText) != null;

    /// <summary>The front-most visible text matching the whole pattern, or null.</summary>
    public ScreenText? FindText(string pattern) => ScreenTexts.Find(Runtime, ScreenTexts.WholeText(pattern));

    public void Dispose()
    {
        Runtime.DisplayState.OrientationRequested -= Turn;
        _surface?.Dispose();
        _surface = null;
        Runtime.Dispose();
    }
}
