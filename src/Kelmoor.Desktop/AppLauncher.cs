using System.Runtime.InteropServices;
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop;
using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform.Flows;
using Microsoft.Extensions.Configuration;

namespace Kelmoor.Desktop;

public sealed class LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public string? Flow { get; init; }
    public string ScreenshotDir { get; init; } = Path.Combine("flows", "out");
    public WindowSize Size { get; init; } = WindowSize.Default;
    public string? Server { get; init; }
    public string? Scene { get; init; }
    public IReadOnlyList<string> SettingArgs { get; init; } = [];
}

/// <summary>Picks a host for the app: a window, headless on a real clock, or a flow run.</summary>
public static class AppLauncher
{
    /// <summary>Raised once the window is open, before the app starts on it: how a benchmark watches a run of the real command line.</summary>
    public static event Action<Runtime, DesktopHost>? WindowOpened;

    public static int Run(LaunchOptions o)
    {
        AppEntry.WarmUp();
        var overrides = new Dictionary<string, string?>();
        if (o.Server != null) overrides["Content:BaseURL"] = o.Server;
        try
        {
            AppConfig.Configuration = Settings.Build(o.SettingArgs.Where(Settings.IsSettingArg), overrides);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            Console.Error.WriteLine($"The settings cannot be read: {e.Message}");
            return 2;
        }
        // A server address from the settings file or the environment is checked as --server is, before anything starts:
        // otherwise every request fails and the visitor is told to check a connection that is fine.
        var configured = AppConfig.Get("Content:BaseURL").Trim();
        if (configured.Length > 0 && !KelmoorCommand.IsServerAddress(configured))
        {
            Console.Error.WriteLine($"The setting Content:BaseURL (appsettings.json, KELMOOR_Content__BaseURL or --Content:BaseURL=) takes an http or https address, such as https://guide.example.org/webservices/, not '{configured}'.");
            return KelmoorCommand.UsageError;
        }
        var paths = AppPaths.Resolve(o.DataDir);
        string? memory = null;
        if (DataFolder.Problem(paths.DataDir) is { } readOnly && Directory.Exists(paths.DataDir) && DataFolder.HoldsGuide(paths.DataDir))
        {
            // A read-only folder that holds a guide (visits, a snapshot, the cache) is read where it is; what changes stays in memory.
            Console.Error.WriteLine(DataFolder.ReadOnlyConsoleMessage(paths.DataDir, readOnly));
            DataFolder.Report(paths.DataDir, readOnly, readInPlace: true);
        }
        else if (DataFolder.Problem(paths.DataDir) is { } problem)
        {
            // Read-only, full, or not creatable (a file in the way): the guide still runs, from memory, and says so.
            Console.Error.WriteLine(DataFolder.ConsoleMessage(paths.DataDir, problem));
            memory = DataFolder.MemoryFolder();
            if (memory == null)
            {
                Console.Error.WriteLine("No folder in memory could be made either.");
                return 2;
            }
            DataFolder.Report(paths.DataDir, problem);
            var prefsDir = Path.GetDirectoryName(paths.PreferencesPath)!;
            bool prefsHere = prefsDir == paths.DataDir || DataFolder.Problem(prefsDir) != null;
            paths = new AppPaths(memory, prefsHere ? Path.Combine(memory, "preferences.json") : paths.PreferencesPath);
        }
        // Two guides on one folder would clear each other's unfinished downloads: the second one stops here.
        using var folderLock = DataFolder.Lock(paths.DataDir);
        if (folderLock == null)
        {
            Console.Error.WriteLine(DataFolder.InUseMessage(paths.DataDir));
            return 2;
        }
        // What can be checked is checked before the demo server starts.
        if (o.Flow != null && !File.Exists(o.Flow))
        {
            Console.Error.WriteLine($"No flow file {o.Flow}.");
            return 2;
        }
        if (o.Scene != null)
        {
            var scenes = Scenes.SceneRegistry.Names.Append(HostCheckScene.Name).ToList();
            if (!scenes.Contains(o.Scene))
            {
                Console.Error.WriteLine($"No scene '{o.Scene}'. The scenes are: {string.Join(", ", scenes)}.");
                return 2;
            }
            AppEntry.FirstScene = o.Scene;
        }
        ContentServer.ContentServerHost? embedded = null;
        if (AppConfig.Get("Content:BaseURL").Trim().Length == 0)
        {
            embedded = AppContentServer.Start();
            if (embedded == null) return 2;
            GameData.BaseURL = embedded.BaseURL;
        }
        try
        {
            return RunWith(o, paths);
        }
        finally
        {
            AppContentServer.Stop(embedded);
            if (memory != null) ForgetMemoryFolder(memory);
        }
    }

    private static int RunWith(LaunchOptions o, AppPaths paths)
    {
        var runtimeOptions = new RuntimeOptions
        {
            PersistentDataPath = paths.DataDir,
            PreferencesPath = paths.PreferencesPath,
            Width = o.Size.Width,
            Height = o.Size.Height,
        };
        Log.EchoToConsole = true;
        try
        {
            // A flow is tested first, so --flow wins whether or not --headless is given.
            if (o.Flow != null) return RunFlow(o, runtimeOptions);
            return o.Headless ? RunHeadless(runtimeOptions) : RunWindow(runtimeOptions);
        }
        catch (ArgumentException e) when (o.Scene != null)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Clean-up is best effort: a folder that cannot be deleted must not replace the exit code or
    /// hide an earlier exception.
    /// </summary>
    private static void ForgetMemoryFolder(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Starts the app on a runtime, the same way for every host.</summary>
    public static void StartApp(Runtime runtime)
    {
        // This host's video, sound, cameras and system location.
        if (runtime.Get<IHostMedia>() == null) runtime.Register<IHostMedia>(new DesktopMedia());
        HostCheckScene.Register();
        AppEntry.Start(runtime);
    }

    private static int RunWindow(RuntimeOptions options)
    {
        using var runtime = new Runtime(options);
        DesktopHost host;
        try
        {
            host = new DesktopHost(runtime, new DesktopHostOptions
            {
                Title = AppInfo.WindowTitle, Width = options.Width, Height = options.Height, IconPng = Icon.Png(64),
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " Use --headless to run without a window.");
            return 1;
        }
        using (host)
        using (OnTerminate(host.RequestClose))
        {
            // The window's own devices: links open in the system's handlers, copies go to the system clipboard.
            runtime.Register<ILinkHandler>(new DesktopLinkHandler());
            runtime.Register<IClipboard>(new DesktopClipboard());
            WindowOpened?.Invoke(runtime, host);
            StartApp(runtime);
            host.Run();
        }
        return 0;
    }

    // Real-time frames without a window, until the app quits or the process is told to stop.
    private static int RunHeadless(RuntimeOptions options)
    {
        using var stop = new CancellationTokenSource();
        using var host = HeadlessHost.Launch(options, StartApp);
        using (OnTerminate(stop.Cancel))
        {
            // Two things end the loop: the app setting QuitRequested, or a signal cancelling the
            // token. Either way Shutdown follows and the exit code is 0.
            host.RunRealTime(() => host.Runtime.QuitRequested, stop.Token);
        }
        host.Runtime.Shutdown();
        return 0;
    }

    private static int RunFlow(LaunchOptions o, RuntimeOptions options)
    {
        // Step lines go to standard output; only the app's warnings and errors join them.
        Log.ConsoleLevel = LogLevel.Warning;
        using var runner = new FlowRunner(new FlowRunnerOptions
        {
            App = options,
            StartApp = StartApp,
            ScreenshotDir = o.ScreenshotDir,
        });
        var result = runner.RunFile(o.Flow!);
        return result.Passed ? 0 : 1;
    }

    /// <summary>
    /// Calls stop on SIGINT or SIGTERM until the returned object is disposed.
    /// </summary>
    private static IDisposable OnTerminate(Action stop)
    {
        void Handler(PosixSignalContext ctx)
        {
            // Cancels the signal's default action, which would end the process at once and skip
            // the finally blocks that stop the server and delete the memory folder.
            ctx.Cancel = true;
            stop();
        }
        var regs = new[] { PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler) };
        return new Disposer(() => { foreach (var r in regs) r.Dispose(); });
    }

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
