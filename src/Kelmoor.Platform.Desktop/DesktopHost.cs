using System.Diagnostics;
using Raylib_cs;

namespace Kelmoor.Platform.Desktop;

/// <summary>
/// Runs the app in a native window: real clock, vsync, Skia drawing uploaded to a texture only in frames that
/// changed, mouse as one finger, and an idle loop that costs next to nothing while the screen stands still.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly List<IGpuLayer> _layers = new();
    private FrameBuffer? _frame;
    private X11Watch? _x11;
    private ScreenOrientation? _pendingOrientation;
    private volatile bool _closeRequested;
    private bool _needsPresent = true;
    private bool _focused = true;
    private bool _minimized;
    private bool _audio;
    private bool _audioPending;
    private bool _closed;
    private volatile bool _windowActivity;
    // Real seconds the last idle wait slept on purpose: the next frame's step may be that long (a stall's is cut short).
    private double _idleSlept;

    // Sets _NET_WM_ICON on X11: what task bars and window switchers show for the window.
    private static void SetIcon(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width == 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Opens the window for a runtime (the sound device follows the first frame on screen); start the app on the runtime, then
    /// call <see cref="Run"/>.</summary>
    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        // The window's app is the process's: native callbacks and threads outside its flow log and look things up there.
        AppScope.Process ??= runtime.Scope;
        _options = options ?? new DesktopHostOptions();
        int w = _options.Width > 0 ? _options.Width : runtime.DisplayState.Width;
        int h = _options.Height > 0 ? _options.Height : runtime.DisplayState.Height;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(w, h, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Cannot open a window: no graphical display is available (is DISPLAY set?).");
        }
        // Escape is the app's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (_options.IconPng is { Length: > 0 } icon) SetIcon(icon);
        if (_options.WatchWindowSystem) _x11 = X11Watch.TryOpen();
        // Whatever reaches the window ends an idle wait: posted as empty work, which the wait runs and returns for.
        _x11?.WatchArrivals(() =>
        {
            _windowActivity = true;
            Runtime.Context.Post(static _ => { }, null);
        });

        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        runtime.DisplayState.RefreshRate = rate > 0 ? rate : 60;
        // A phone turns its screen; a desktop window keeps the size the visitor gave it and the app's column turns inside it.
        runtime.DisplayState.TurnsColumn = true;
        runtime.DisplayState.OrientationRequested += o => _pendingOrientation = o;
        SyncSize();

        // The sound device opens after the first frame is on screen: it takes tens of milliseconds that the start need not wait for.
        if (_options.Audio) _audioPending = true;
        else runtime.Register(new AudioDevice(false, "sound switched off"));
        // Desktop parts of the platform (the 360° view) find the host here to add their layers.
        runtime.Register(this);
        InstallMedia();
    }

    public Runtime Runtime { get; }

    public DesktopHostStats Stats { get; } = new();

    /// <summary>Adds a GPU layer drawn under the app's picture, in the order added.</summary>
    public void AddLayer(IGpuLayer layer)
    {
        if (!_layers.Contains(layer)) _layers.Add(layer);
        _needsPresent = true;
    }

    public void RemoveLayer(IGpuLayer layer)
    {
        if (_layers.Remove(layer)) _needsPresent = true;
    }

    private bool LayersVisible => _layers.Any(l => l.IsVisible);

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread (signals, benchmarks).</summary>
    public void RequestClose() => _closeRequested = true;

    private void OpenAudio()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        _audio = Raylib.IsAudioDeviceReady();
        if (_audio)
        {
            Runtime.Register(new AudioDevice(true));
            Runtime.Register<IAudioOutput>(new RaylibAudioOutput());
            return;
        }
        Log.Warning("No sound device could be opened; the app runs without sound.");
        Runtime.Register(new AudioDevice(false, "no sound device"));
    }

    /// <summary>Runs frames until the window is closed or the app quits, then shuts the app down cleanly.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!_closeRequested && !Runtime.QuitRequested)
            {
                double frameStart = clock.Elapsed.TotalSeconds;
                TrackWindowState();

                float dt = (float)Math.Clamp(frameStart - last, 0, _options.MaxDeltaSeconds + _idleSlept);
                _idleSlept = 0;
                last = frameStart;
                Runtime.Frame(dt);
                Stats.Frames++;

                // A frame held back from the screen is not drawn either (the first one, before the app's first screen).
                if (Runtime.NeedsRender && !_minimized && _frame != null && !HoldingFirstPicture(clock))
                {
                    Runtime.Render(_frame.Surface.Canvas, _frame.Width, _frame.Height);
                    _frame.Upload();
                    Stats.Rendered++;
                    _needsPresent = true;
                }
                if (HoldingFirstPicture(clock))
                {
                    // The first screen is built in the next frames: run them at once, without pacing, so that it shows sooner.
                    Poll();
                    ReadInput();
                    Runtime.Context.Drain();
                    continue;
                }
                if ((_needsPresent || LayersVisible) && !_minimized)
                {
                    // Posted work runs while the frame waits for its turn on screen, not only at the next frame.
                    RunPostedUntil(clock, frameStart + FramePeriod - PresentMarginSeconds);
                    Present();
                }
                else
                {
                    Poll();
                    ReadInput();
                }

                if ((Runtime.IsAnimating || LayersVisible) && !_minimized) PaceFrame(clock, frameStart);
                else IdleWait(clock);
            }
        }
        finally
        {
            // Also after a failure, so the app still saves.
            Close();
        }
    }

    private void Present()
    {
        var tex = _frame!.Texture;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var layer in _layers.ToArray())
        {
            if (layer.IsVisible) layer.Draw(_frame.Width, _frame.Height);
        }
        // The app's picture is premultiplied: transparent parts show the layers beneath.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing(); // swaps (waiting for vsync) and polls input
        AfterPoll();
        ReadInput();
        Stats.Presented++;
        _needsPresent = false;
        if (_audioPending)
        {
            _audioPending = false;
            OpenAudio();
        }
    }

    private bool HoldingFirstPicture(Stopwatch clock) =>
        Stats.Presented == 0 && Runtime.HoldFirstPicture && !_minimized && clock.Elapsed.TotalSeconds < Runtime.FirstPictureHoldSeconds;

    // Time left for the swap itself, which may wait for vsync.
    private const double PresentMarginSeconds = 0.004;

    private double FramePeriod
    {
        get
        {
            int target = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : Runtime.DisplayState.RefreshRate;
            return 1.0 / Math.Max(1, target);
        }
    }

    // Vsync paces presented frames; this also paces frames that only ran logic, and displays without vsync.
    private void PaceFrame(Stopwatch clock, double frameStart) => RunPostedUntil(clock, frameStart + FramePeriod);

    // Waits until the given time on the host's clock, running posted continuations (finished I/O) as they arrive.
    private void RunPostedUntil(Stopwatch clock, double due)
    {
        double wait = due - clock.Elapsed.TotalSeconds;
        if (wait > 0.001) Runtime.Context.RunFor(TimeSpan.FromSeconds(wait));
    }

    // Nothing to draw or animate. With the window watch: sleep until something reaches the window, posted work calls for a frame, or the
    // next timer or timed routine is due (at most IdleMaxMilliseconds; IdleFrameMilliseconds while a routine waits on a condition or a
    // task). Without it: poll often (so quick clicks are not lost) and run logic every IdleFrameMilliseconds.
    private void IdleWait(Stopwatch clock)
    {
        if (_x11 is { Watching: true })
        {
            // Waits end on whole milliseconds, and a frame that comes a hair early finds nothing due: wake just after it instead.
            double wait = Math.Ceiling(Runtime.IdleWaitSeconds(_options.IdleMaxMilliseconds / 1000.0, _options.IdleFrameMilliseconds / 1000.0) * 1000 + 1) / 1000;
            double start = clock.Elapsed.TotalSeconds;
            _windowActivity = false;
            Runtime.Context.RunFor(TimeSpan.FromSeconds(wait), () => _windowActivity || Runtime.IsAnimating);
            _idleSlept = clock.Elapsed.TotalSeconds - start;
            Poll();
            ReadInput();
            return;
        }
        int poll = Math.Max(1, _x11 is { HasButtons: true } ? _options.IdlePollMilliseconds : Math.Min(_options.IdlePollMilliseconds, 10));
        int polls = Math.Max(1, _options.IdleFrameMilliseconds / poll);
        for (int i = 0; i < polls; i++)
        {
            Runtime.Context.RunFor(TimeSpan.FromMilliseconds(poll), () => Runtime.IsAnimating);
            Poll();
            if (ReadInput() || _closeRequested || Raylib.IsWindowResized() || Raylib.IsWindowFocused() != _focused
                || Raylib.IsWindowMinimized() != _minimized || _pendingOrientation != null || _needsPresent || Runtime.IsAnimating)
            {
                return;
            }
        }
    }

    private void Poll()
    {
        Raylib.PollInputEvents();
        AfterPoll();
    }

    // Each poll of the window replaces the window's close flag, so a close request seen by any poll is kept here; a window
    // destroyed from outside closes too, and an uncovered or resized window is put on screen again.
    private void AfterPoll()
    {
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        if (_x11 == null) return;
        _x11.Poll();
        if (_x11.Destroyed) _closeRequested = true;
        if (_x11.TakeExposed()) _needsPresent = true;
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        // Focus loss first, so the app saves, then the scenes end.
        Runtime.Shutdown();
        CloseMedia();
        _frame?.Dispose();
        _frame = null;
        if (_audio) Raylib.CloseAudioDevice();
        // A window destroyed from outside is gone already; closing it again would only raise errors.
        bool destroyed = _x11?.Destroyed == true;
        _x11?.Dispose();
        _x11 = null;
        if (!destroyed) Raylib.CloseWindow();
    }

    public void Dispose() => Close();
}
