using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;

namespace Kelmoor.Tests.Support;

/// <summary>Runs flows of the repository as `kelmoor --headless --flow` does: the real app from the splash, a demo content server
/// and a data folder of its own (the app's under "p"), mail off. Screenshots go to KELMOOR_SHOTS when it is set, to look at them.</summary>
public sealed class FlowRig : IDisposable
{
    private readonly TestSettings _settings;
    private FlowRunner? _runner;

    /// <param name="name">Names the data folder.</param>
    /// <param name="server">Options of the content server, made with the data folder at hand (content of the test's own); the demo's
    /// without its fault endpoint when none.</param>
    public FlowRig(string name, Func<string, ContentServerOptions>? server = null)
    {
        Events.Reset();
        DataDir = Directory.CreateTempSubdirectory("kelmoor-" + name + "-flow-").FullName;
        _settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        Server = DemoServer.Start(server?.Invoke(DataDir));
        GameData.BaseURL = Server.BaseURL;
    }

    public string DataDir { get; }

    /// <summary>The app's data folder.</summary>
    public string AppDir => Path.Combine(DataDir, "p");

    public ContentServerHost Server { get; }

    /// <summary>What the flows printed.</summary>
    public StringWriter Output { get; } = new();

    /// <summary>Where the screenshots go unless a run names another folder.</summary>
    public string Shots => Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(DataDir, "shots");

    /// <summary>Runs a flow file (a path from the repository root) on a fresh app of that size; the app lives until the next run or
    /// the end. <paramref name="start"/> runs on the runtime before the app starts (devices of the test's own).</summary>
    public FlowResult Run(string flow, string? shots = null, int width = 540, int height = 960, Action<Runtime>? start = null)
    {
        _runner?.Dispose();
        _runner = new FlowRunner(new FlowRunnerOptions
        {
            App = new RuntimeOptions { PersistentDataPath = AppDir, PreferencesPath = Path.Combine(AppDir, "preferences.json"), Width = width, Height = height },
            StartApp = rt =>
            {
                start?.Invoke(rt);
                AppEntry.FirstScene = SplashScene.Name;
                AppEntry.Start(rt);
            },
            ScreenshotDir = shots ?? Shots,
            Output = Output,
        });
        return _runner.RunFile(RepoFiles.Find(flow));
    }

    public void Dispose()
    {
        _runner?.Dispose();
        DemoServer.Stop(Server);
        GameData.ResetBaseURL();
        Events.Reset();
        Directory.Delete(DataDir, true);
        _settings.Dispose();
    }
}
