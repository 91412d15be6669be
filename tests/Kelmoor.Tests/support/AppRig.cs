using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Support;

/// <summary>The whole app on a headless host, from a chosen scene, against the real content server with the demo content on loopback.</summary>
public sealed class AppRig : IDisposable
{
    private readonly TestSettings _settings;
    private readonly string? _oldFirstScene;
    private readonly bool _ownFolder;

    /// <param name="storedLanguage">"KelMoorLanguage" in the preferences before the start; null leaves it absent.</param>
    /// <param name="scene">The scene to start in.</param>
    /// <param name="settings">Extra settings (Startup:splashTime and the like).</param>
    /// <param name="prepareData">Runs on the data folder before the app starts (to fill the media cache, say).</param>
    /// <param name="width">Window width in pixels.</param>
    /// <param name="height">Window height in pixels.</param>
    /// <param name="systemLocale">The system's locale as the environment would give it (LANG).</param>
    public AppRig(int? storedLanguage = null, string scene = SplashScene.Name, IDictionary<string, string?>? settings = null, bool server = true,
        Action<AppRig>? prepareData = null, int width = 540, int height = 960, string? dataDir = null, string? preferencesPath = null,
        string? systemLocale = "en_IE.UTF-8")
    {
        // Beside another rig in the same test, this app gets a scope (settings, bus, singletons) of its own.
        Scope = AppScope.ForNewApp();
        Events.Reset();
        Services.ResetTimeOuts();
        Services.isSchedulerImplemented = true;
        var all = new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" };
        if (settings != null) foreach (var kv in settings) all[kv.Key] = kv.Value;
        _settings = new TestSettings(all);
        Server = server ? Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult() : null;
        GameData.BaseURL = Server?.BaseURL ?? "http://127.0.0.1:9/webservices/";
        _ownFolder = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kelmoor-app-").FullName;
        var prefsPath = preferencesPath ?? Path.Combine(DataDir, "preferences.json");
        if (storedLanguage != null) File.WriteAllText(prefsPath, "{\"" + GameData.MULTI_LANGUAGE + "\": " + storedLanguage + "}");
        prepareData?.Invoke(this);
        _oldFirstScene = AppEntry.FirstScene;
        AppEntry.FirstScene = scene;
        Host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = DataDir, PreferencesPath = prefsPath, Width = width, Height = height, SystemLocale = systemLocale }, rt =>
        {
            Log.MessageReceived += OnLog;
            AppEntry.Start(rt);
        });
    }

    public ContentServerHost? Server { get; }

    /// <summary>This app's state; <see cref="AppScope.Enter"/> it to read its singletons beside another rig.</summary>
    public AppScope Scope { get; }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public List<(string Message, LogLevel Level)> Logs { get; } = new();

    public IEnumerable<string> LogLines => Logs.Select(l => l.Message);

    private void OnLog(string message, string stack, LogLevel level)
    {
        lock (Logs) Logs.Add((message, level));
    }

    public UIController Controller => In(() => UIController.instance);

    public ApiHandler Loader => In(() => ApiHandler.instance);

    // Reads a singleton of this app, also while another rig's app runs beside it.
    private T In<T>(Func<T> read)
    {
        Scope.Enter();
        return read();
    }

    public string ActiveScene => In(() => SceneManager.GetActiveScene().Name);

    public T View<T>(ScreenType type) where T : UIScreenView => (T)Controller.getScreen(type);

    public ScreenType Current => Controller.currentScreens.Count == 0 ? ScreenType.None : Controller.currentScreens[^1];

    /// <summary>Steps until the condition holds; fails with what was waited for (app seconds).</summary>
    public void Until(Func<bool> condition, string what, float appSeconds = 60f)
    {
        if (!Host.StepUntil(condition, appSeconds)) throw new TimeoutException($"Still waiting after {appSeconds} s of app time: {what}. On screen: " + string.Join(" | ", Host.VisibleTexts().Select(t => t.Text).Take(40)) + "\nLog tail:\n" + string.Join("\n", LogLines.TakeLast(15)));
    }

    /// <summary>Steps until the condition holds, with app time following the wall clock while real I/O is in flight (see
    /// <see cref="HeadlessHost.StepUntilPaced"/>): for a wait through a load that the app itself times on its clock.</summary>
    public void UntilPaced(Func<bool> condition, string what, float seconds = 60f)
    {
        if (!Host.StepUntilPaced(condition, seconds)) throw new TimeoutException($"Still waiting after {seconds} s: {what}. On screen: " + string.Join(" | ", Host.VisibleTexts().Select(t => t.Text).Take(40)) + "\nLog tail:\n" + string.Join("\n", LogLines.TakeLast(15)));
    }

    /// <summary>Steps until the string tables are in. They load on a worker, in wall time; an app started in "App" rather than from
    /// the splash (which waits for them) shows their keys and English fallbacks until then.</summary>
    public void UntilTextsLoaded() => Until(() => Localization.IsInitialized, "the string tables", 30f);

    /// <summary>Steps until the app is at rest: nothing moving or drawing, no request, download or map tile in flight (see
    /// <see cref="HeadlessHost.StepUntilSettled"/>); fails naming what is still busy after the timeout (app and wall seconds).</summary>
    public void Settle(float seconds = 30f)
    {
        var r = Host.StepUntilSettled(seconds);
        if (!r.Settled) throw new TimeoutException($"Not at rest after {seconds} s, still busy: {string.Join(", ", r.Busy)}. Log tail:\n" + string.Join("\n", LogLines.TakeLast(15)));
    }

    /// <summary>From the start to the walkthrough of the "App" scene.</summary>
    public void ToWalkthrough()
    {
        Until(() => ActiveScene == AppScene.Name && Current == ScreenType.Walkthrough, "the walkthrough");
        Host.Advance(1f);
    }

    /// <summary>Opens a screen the way the app does, and lets its show animation finish.</summary>
    public void Show(ScreenType type)
    {
        Controller.ShowNextScreen(type);
        Until(() => Current == type, type.ToString(), 5);
        Host.Advance(1f);
    }

    public void OpenMenu()
    {
        Controller.OpenMenuScreen();
        Host.Advance(1f);
    }

    /// <summary>Taps a visible text and lets the app react.</summary>
    public void Tap(string text, float settle = 1f)
    {
        Until(() => Host.IsTextVisible(text), "the text " + text, 10);
        Assert.True(Host.TapText(text), "tap on " + text);
        Host.Advance(settle);
    }

    /// <summary>Stops the content server, as when the visitor goes offline.</summary>
    public void StopServer()
    {
        if (Server != null) Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
    }

    public int Requests(string path) => Server?.RequestLog.Count(path) ?? 0;

    public void Dispose()
    {
        Scope.Enter();
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        AppEntry.FirstScene = _oldFirstScene ?? SplashScene.Name;
        if (Server != null) Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
        GameData.ResetBaseURL();
        Events.Reset();
        Services.ResetTimeOuts();
        _settings.Dispose();
        if (_ownFolder) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
