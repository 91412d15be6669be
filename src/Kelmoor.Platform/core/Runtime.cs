using System.Numerics;
using SkiaSharp;

namespace Kelmoor.Platform;

public sealed class RuntimeOptions
{
    /// <summary>The private persistent data folder; created if missing.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>Preference file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Design resolution the canvas scaler maps onto the window.</summary>
    public Vector2 ReferenceResolution { get; init; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, in between blends logarithmically.</summary>
    public float MatchWidthOrHeight { get; init; } = 0.5f;

    /// <summary>Widest the root area may be (width over height); 0 lets it fill any window.</summary>
    public float MaxRootAspect { get; init; }

    /// <summary>The system's language as POSIX names it ("de_DE.UTF-8"); by default from LC_ALL, LC_MESSAGES or LANG.</summary>
    public string? SystemLocale { get; init; } = SystemLocaleFromEnvironment();

    /// <summary>The locale the environment sets for messages, the way the C library picks it.</summary>
    public static string? SystemLocaleFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }
}

/// <summary>Something stepped once per frame after routines (the tween engine, media players).</summary>
public interface ITicker
{
    /// <summary>True while the ticker needs frames (an animation is running).</summary>
    bool IsActive { get; }

    void Tick();
}

/// <summary>The renderer a host draws with; null until the widget renderer is attached.</summary>
public interface IRenderer
{
    /// <summary>Draws the whole app into a canvas of the given pixel size.</summary>
    void Render(SKCanvas canvas, int pixelWidth, int pixelHeight);
}

/// <summary>One running app: its clock, scenes, components, routines, input and services. Apps side by side in one process each
/// have their own (see <see cref="AppScope"/>).</summary>
public sealed partial class Runtime : IDisposable
{
    private readonly List<ITicker> _tickers = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly CancellationTokenSource _ending = new();
    private readonly SynchronizationContext? _threadContextBefore;
    private volatile bool _wake;
    private bool _renderRequested = true;
    private bool _lastFrameDrew;
    private Vector2 _referenceResolution;
    private float _matchWidthOrHeight;
    private float _maxRootAspect;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        // A flow that already runs an app starts a second one beside it, with a scope of its own.
        var scope = AppScope.ForNewApp();
        scope.Runtime = this;
        Scope = scope;
        _referenceResolution = options.ReferenceResolution;
        _matchWidthOrHeight = Math.Clamp(options.MatchWidthOrHeight, 0f, 1f);
        _maxRootAspect = Math.Max(0f, options.MaxRootAspect);
        Directory.CreateDirectory(options.PersistentDataPath);
        PersistentDataPath = options.PersistentDataPath;
        Preferences = new PreferenceStore(options.PreferencesPath);
        DisplayState.SetSize(options.Width, options.Height);
        DisplayState.SizeChanged += () =>
        {
            MarkAllLayoutDirty();
            RequestRender();
        };
        Context = new MainThreadContext { Owner = this };
        _threadContextBefore = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Scenes = new SceneSystem();
        Input = new InputState(this);
        Events = new EventSystem(this);
        Focus = new FocusNavigator(this);
        Layout = new LayoutSystem();
        Widgets.Install(this);
    }

    /// <summary>The running app.</summary>
    public static Runtime Current => AppScope.Current.Runtime ?? throw new InvalidOperationException("No runtime is running.");

    public static Runtime? TryCurrent => AppScope.Current.Runtime;

    /// <summary>The app state this runtime's code reaches through statics.</summary>
    public AppScope Scope { get; }

    public RuntimeOptions Options { get; }

    public string PersistentDataPath { get; }

    internal Clock Clock { get; } = new();

    internal Lifecycle Lifecycle { get; } = new();

    internal RoutineRunner Routines { get; } = new();

    internal Timers Timers { get; } = new();

    internal SceneSystem Scenes { get; }

    public MainThreadContext Context { get; }

    public PreferenceStore Preferences { get; }

    public DisplayState DisplayState { get; } = new();

    public InputState Input { get; }

    public EventSystem Events { get; }

    /// <summary>Keyboard focus: Tab order, the focus ring, Enter and Space, arrow keys.</summary>
    public FocusNavigator Focus { get; }

    public LayoutSystem Layout { get; }

    public IRenderer? Renderer { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool InternetReachable { get; set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Set while the app has not shown its first screen: a window host presents nothing until it has (for at most
    /// <see cref="FirstPictureHoldSeconds"/>), so the first picture on screen is a whole one rather than an empty frame.</summary>
    public bool HoldFirstPicture { get; set; }

    public const double FirstPictureHoldSeconds = 1.0;

    internal event Action<bool>? FocusChanged;

    internal event Action<bool>? PauseChanged;

    /// <summary>Design units per pixel inverse: pixels = design units × UiScale.</summary>
    public float UiScale
    {
        get
        {
            var r = _referenceResolution;
            float lw = MathF.Log2(RootPixelWidth / r.X);
            float lh = MathF.Log2(DisplayState.Height / r.Y);
            return MathF.Pow(2, lw + (lh - lw) * _matchWidthOrHeight);
        }
    }

    /// <summary>
    /// Widest the root area may be, as width over height (a phone's portrait 9:16, say); a wider window shows the
    /// app as a centred column of that shape and the backdrop fills the sides. 0 lets the app fill any window.
    /// </summary>
    public float MaxRootAspect
    {
        get => _maxRootAspect;
        set
        {
            value = Math.Max(0f, value);
            if (_maxRootAspect == value) return;
            _maxRootAspect = value;
            MarkAllLayoutDirty();
            RequestRender();
        }
    }

    /// <summary>What the renderer paints beside the root area when the window is wider than it.</summary>
    public Color Backdrop { get; set; } = Color.Black;

    // The root area's width in pixels: the window's, or the column's when the window is wider than allowed.
    // A column turned to landscape (a desktop host turns the column, not the window) fills the window's width.
    private float RootPixelWidth =>
        _maxRootAspect > 0 && !(DisplayState.TurnsColumn && DisplayState.ColumnLandscape)
            ? MathF.Min(DisplayState.Width, DisplayState.Height * _maxRootAspect)
            : DisplayState.Width;

    /// <summary>The root area in window pixels (origin bottom left).</summary>
    public Rect RootPixelRect
    {
        get
        {
            float w = RootPixelWidth;
            return new Rect((DisplayState.Width - w) / 2f, 0, w, DisplayState.Height);
        }
    }

    /// <summary>Design resolution mapped onto the window (the canvas scaler sets it).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value || value.X <= 0 || value.Y <= 0) return;
            _referenceResolution = value;
            MarkAllLayoutDirty();
            RequestRender();
        }
    }

    /// <summary>0 matches the width, 1 the height, in between blends logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_matchWidthOrHeight == value) return;
            _matchWidthOrHeight = value;
            MarkAllLayoutDirty();
            RequestRender();
        }
    }

    /// <summary>The canvas area in design units that root nodes fill (a centred column in a window wider than <see cref="MaxRootAspect"/>).</summary>
    public Rect RootRect
    {
        get
        {
            float s = UiScale;
            var px = RootPixelRect;
            return new Rect(px.X / s, 0, px.Width / s, DisplayState.Height / s);
        }
    }

    // ---- services ----

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Cancelled when the app ends, for work on other threads that must not outlive it.</summary>
    public CancellationToken Ending => _ending.Token;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered.");

    public void AddTicker(ITicker ticker)
    {
        if (!_tickers.Contains(ticker)) _tickers.Add(ticker);
    }

    public void RemoveTicker(ITicker ticker) => _tickers.Remove(ticker);

    /// <summary>Builds nodes whose components wake together when the scope ends (templates, prefabs).</summary>
    public IDisposable DeferAwake() => Lifecycle.DeferAwake();

    // ---- frame ----

    /// <summary>Runs one frame of app logic: clock, input, Update, scenes, routines, tickers, posted work, LateUpdate, layout.</summary>
    public void Frame(float unscaledDelta)
    {
        Scope.Enter();
        SynchronizationContext.SetSynchronizationContext(Context);
        _wake = false;
        _wakeWithin = double.PositiveInfinity;
        Clock.Advance(unscaledDelta);
        Input.BeginFrame();
        Events.Process();
        Focus.Process();
        Lifecycle.RunUpdate();
        Scenes.Tick();
        Routines.Tick();
        foreach (var t in _tickers.ToArray()) t.Tick();
        Timers.Tick();
        Context.Drain();
        Lifecycle.RunStarts();
        Lifecycle.RunLateUpdate();
        Layout.Run();
        Input.EndFrame();
        _lastFrameDrew = _renderRequested;
    }

    /// <summary>True when the next frame must be drawn.</summary>
    public bool NeedsRender => _renderRequested;

    public void RequestRender() => _renderRequested = true;

    /// <summary>Wakes an idle host (posted work, finished I/O).</summary>
    public void RequestWake() => _wake = true;

    /// <summary>Asks an idle host for a logic frame within this many real seconds, for what changes with time alone and is looked at in
    /// <c>Update</c> (a blinking caret). Holds for the frame that asked.</summary>
    public void WakeWithin(double seconds) => _wakeWithin = Math.Min(_wakeWithin, Math.Max(0, seconds));

    private double _wakeWithin = double.PositiveInfinity;

    /// <summary>How long (real seconds) an idle host may wait before the next logic frame when no input and no posted work comes: until the
    /// earliest timer or timed routine is due or a component asked to be woken, at most <paramref name="longest"/>, and at most
    /// <paramref name="whilePolling"/> while a routine waits on a condition or a task, or a task waits for the next frame.</summary>
    public double IdleWaitSeconds(double longest, double whilePolling)
    {
        float scale = Math.Max(Time.TimeScale, 1e-3f);
        double wait = Math.Min(longest, Math.Min(_wakeWithin, Timers.SecondsUntilDue(out bool nextFrame) / scale));
        wait = Math.Min(wait, Routines.SecondsUntilDue(out bool polled));
        // A task that waits for the next frame looks at something each frame (a transfer's progress): idle frames as before for it.
        if (polled || nextFrame) wait = Math.Min(wait, whilePolling);
        return Math.Max(0, wait);
    }

    /// <summary>True while something animates or waits frame by frame, so the host should run frames at full rate.</summary>
    /// <remarks>Routines that go on frame by frame and tasks awaiting the next frame count while the last frame changed what is drawn
    /// (a page sliding under a routine), so they run at the display's rate like tweens; one that only looks each frame (a back-key
    /// watch) leaves the host idle, and so do routines and tasks waiting for seconds.</remarks>
    public bool IsAnimating =>
        _renderRequested || _wake || Context.HasWork || Scenes.HasPendingOperations || Input.HasActivePointer
        || _tickers.Any(t => t.IsActive) || (_lastFrameDrew && (Routines.NeedsFrames || Timers.HasDue));

    /// <summary>True while a ticker (a tween, a player) is running.</summary>
    public bool HasActiveTickers => _tickers.Any(t => t.IsActive);

    /// <summary>Draws the app into a canvas; clears the render request.</summary>
    public void Render(SKCanvas canvas, int pixelWidth, int pixelHeight)
    {
        _renderRequested = false;
        if (Renderer == null)
        {
            canvas.Clear(SKColors.Black);
            return;
        }
        Renderer.Render(canvas, pixelWidth, pixelHeight);
    }

    // ---- application events ----

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Lifecycle.Broadcast(c => c.OnApplicationFocus(focus));
        FocusChanged?.Invoke(focus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the app: focus loss first so saves happen, then every scene is destroyed.</summary>
    public void Shutdown()
    {
        SetFocus(false);
        Preferences.Save();
        foreach (var s in Scenes.AllScenes().ToArray())
        {
            foreach (var r in s.RootList.ToArray()) r.Destroy();
        }
    }

    internal void MarkAllLayoutDirty()
    {
        foreach (var s in Scenes.AllScenes())
        {
            foreach (var r in s.RootList) Layout.MarkDirty(r);
        }
    }

    /// <summary>Every root node of every loaded scene, survivors last.</summary>
    public IEnumerable<Node> AllRoots() => Scenes.AllScenes().SelectMany(s => s.RootList.ToArray());

    public void Dispose()
    {
        // Whatever still decodes or fetches (a host that never shut the app down) ends with the app.
        _ending.Cancel();
        (Renderer as IDisposable)?.Dispose();
        if (Scope.Runtime == this) Scope.Runtime = null;
        // An ended app's queue is never drained again: what the thread awaits next must not be posted there.
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(
            _threadContextBefore is MainThreadContext { Owner: { } before } && before.Ending.IsCancellationRequested ? null : _threadContextBefore);
    }
}
