using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop;
using Kelmoor.Smoke.Tests;
using Kelmoor.UIKit;
using Raylib_cs;

namespace Kelmoor.Bench;

/// <summary>
/// Start-up in a real window on a private Xvfb display. Each run is a child process started from here, so the times include the
/// process and runtime start-up, measured from the spawn to the child's report.
/// <c>startup</c>: the app's first presented frame against a bare Raylib window presenting one frame, alternating, median of 5.
/// <c>firststart</c>: a fresh data folder against the demo server with latency, until the walkthrough is on screen; then the
/// repeat start with everything cached, on loopback.
/// </summary>
public static class StartBench
{
    // The app's cold start to its splash may take at most this many times a bare window's first frame.
    private const double StartRatio = 1.5;

    public static int Startup(string[] args)
    {
        if (args.Contains("--child")) return Child(args);
        int runs = (int)Arg(args, "--runs", 5);
        // As ./run.sh runs the app: published ahead of time (ReadyToRun). --jit runs the children as built, compiled at start.
        bool jit = args.Contains("--jit");
        string? published = jit ? null : PublishReadyToRun();
        if (!jit && published == null) return 1;
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        if (x == null)
        {
            Console.Error.WriteLine("startup: " + reason);
            return 1;
        }
        var server = StartServer(0);
        _childPath = published;
        try
        {
            var bare = new List<double>();
            var app = new List<(double Seconds, double Rss, double Audio, double Before)>();
            var parts = new List<(double Window, double Scene, double Presented)>();
            for (int i = 0; i < runs; i++)
            {
                var b = Spawn(x, "startup", ["--child", "bare"], "presented");
                var data = Fresh();
                var a = Spawn(x, "startup", ["--child", "app", "--server", server.BaseURL, "--data", data], "presented");
                try { Directory.Delete(data, true); } catch (IOException) { }
                if (b == null || a == null) return 1;
                bare.Add(b.Value.Seconds);
                app.Add((a.Value.Seconds, a.Value.Values.GetValueOrDefault("rssMB"), a.Value.Values.GetValueOrDefault("audio"), a.Value.Values.GetValueOrDefault("firstPresentedBeforeSplash")));
                parts.Add((a.Value.Values.GetValueOrDefault("windowOpenS"), a.Value.Values.GetValueOrDefault("sceneBuiltS"), a.Value.Values.GetValueOrDefault("presentedS")));
            }
            double mb = Median(bare), ma = Median(app.Select(a => a.Seconds).ToList());
            Console.WriteLine($"Cold start to the first presented frame, 540x960 under Xvfb {x.Name}, alternating, median of {runs}, " +
                (jit ? "as built (compiled at start)" : "published ReadyToRun as ./run.sh runs the app"));
            Console.WriteLine($"  bare Raylib window  {mb,7:0.000} s   ({string.Join(", ", bare.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"  app                 {ma,7:0.000} s   ({string.Join(", ", app.Select(s => s.Seconds.ToString("0.000", CultureInfo.InvariantCulture)))})");
            Console.WriteLine($"  ratio app / bare    {ma / mb,7:0.00}   ({Goals.AtMost("cold start ratio", ma / mb, StartRatio)}); app RSS at its first frame {Median(app.Select(a => a.Rss).ToList()):0} MB");
            Console.WriteLine($"  the app's run: its command line, sound device {(app.All(a => a.Audio > 0) ? "open" : "not available here")}, counted to the first frame that shows the splash " +
                $"(frames presented before it: {Median(app.Select(a => a.Before).ToList()):0})");
            Console.WriteLine($"  app, from its process start: window open {Median(parts.Select(p => p.Window).ToList()):0.000} s, " +
                $"first frame with the splash presented {Median(parts.Select(p => p.Presented).ToList()):0.000} s");
            return Goals.Verdict("startup");
        }
        finally
        {
            _childPath = null;
            Stop(server);
            if (published != null) try { Directory.Delete(Path.GetDirectoryName(published)!, true); } catch (IOException) { }
        }
    }

    // The children's program when it is not this process's own (a published copy).
    private static string? _childPath;

    /// <summary>This benchmark published as ./run.sh publishes the app (ReadyToRun, framework-dependent) into a temporary folder; the
    /// path of its program, or null when publishing failed.</summary>
    private static string? PublishReadyToRun()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Kelmoor.sln"))) repo = repo.Parent;
        if (repo == null)
        {
            Console.Error.WriteLine("startup: no Kelmoor.sln above " + AppContext.BaseDirectory + "; use --jit");
            return null;
        }
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier.StartsWith("linux-arm64", StringComparison.Ordinal) ? "linux-arm64" : "linux-x64";
        var outDir = Directory.CreateTempSubdirectory("kelmoor-bench-r2r-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = repo.FullName };
        foreach (var a in new[] { "publish", "bench/Kelmoor.Bench/Kelmoor.Bench.csproj", "-c", "Release", "-r", rid, "--self-contained", "false", "-p:PublishReadyToRun=true",
            "-nologo", "-v", "quiet", "-clp:ErrorsOnly", "-o", outDir })
            psi.ArgumentList.Add(a);
        Console.WriteLine($"Publishing the benchmark ReadyToRun ({rid}) …");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var program = Path.Combine(outDir, "Kelmoor.Bench");
        if (p.ExitCode != 0 || !File.Exists(program))
        {
            Console.Error.WriteLine($"startup: publishing failed ({p.ExitCode}): {output}{err.GetAwaiter().GetResult()}");
            return null;
        }
        return program;
    }

    public static int FirstStart(string[] args)
    {
        if (args.Contains("--child")) return Child(args);
        int latency = (int)Arg(args, "--latency-ms", 40);
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        if (x == null)
        {
            Console.Error.WriteLine("firststart: " + reason);
            return 1;
        }
        var data = Fresh();
        var server = StartServer(latency);
        try
        {
            Console.WriteLine($"Launch to the walkthrough in a real window (540x960, Xvfb {x.Name}); the designed waits are 1 s and the 5 s splash, " +
                "and 4 s of timed fill when nothing is fetched");
            var first = Spawn(x, "firststart", ["--child", "app", "--server", server.BaseURL, "--data", data, "--until", "walkthrough"], "walkthrough");
            if (first == null) return 1;
            Console.WriteLine($"  fresh data folder, {latency} ms server latency   {first.Value.Seconds,7:0.00} s wall ({Goals.AtMost("fresh start s", first.Value.Seconds, 10)})   peak RSS {first.Value.Values["peakMB"]:0} MB");
            server.Faults.Clear();
            var again = Spawn(x, "firststart", ["--child", "app", "--server", server.BaseURL, "--data", data, "--until", "walkthrough"], "walkthrough");
            if (again == null) return 1;
            Console.WriteLine($"  everything cached, loopback          {again.Value.Seconds,7:0.00} s wall ({Goals.AtMost("cached start s", again.Value.Seconds, 11.5)})   peak RSS {again.Value.Values["peakMB"]:0} MB");
            return Goals.Verdict("firststart");
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts the server and blocks until it is up. Task.Run puts the asynchronous work on the
    /// thread pool, so waiting for it here cannot deadlock on a synchronization context of the
    /// caller. A latency of 0 adds no fault.
    /// </summary>
    private static ContentServerHost StartServer(int latencyMs)
    {
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        if (latencyMs > 0)
        {
            // Every request, content and media, as a mobile network would delay it.
            server.Faults.Add("/", FaultKind.Delay, count: 1_000_000, delayMs: latencyMs);
        }
        return server;
    }

    private static void Stop(ContentServerHost server) => Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();

    private static string Fresh() => Directory.CreateTempSubdirectory("kelmoor-bench-start-").FullName;

    /// <summary>Starts a child and waits for its line "KEY=…"; the seconds are the wall time from the spawn to that line.</summary>
    private static (double Seconds, Dictionary<string, double> Values)? Spawn(XDisplay x, string bench, string[] args, string key)
    {
        var psi = new ProcessStartInfo(_childPath ?? Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_childPath == null && Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        psi.ArgumentList.Add(bench);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        double? seen = null;
        var values = new Dictionary<string, double>();
        string? line;
        var all = new System.Text.StringBuilder();
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            all.AppendLine(line);
            if (line.StartsWith(key + "=")) seen ??= clock.Elapsed.TotalSeconds;
            var kv = line.Split('=');
            if (kv.Length == 2 && double.TryParse(kv[1], CultureInfo.InvariantCulture, out var v)) values[kv[0]] = v;
        }
        p.WaitForExit();
        if (seen == null || p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{bench}: the child ({string.Join(' ', args)}) failed ({p.ExitCode}): {all}{Tail(err.GetAwaiter().GetResult())}");
            return null;
        }
        return (seen.Value, values);
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;

    // ---- child side ----

    private static int Child(string[] args)
    {
        var kind = args[Array.IndexOf(args, "--child") + 1];
        // A kind other than "bare" runs the app, which needs --server and --data. Without --until
        // the run ends at the first presented frame.
        return kind == "bare" ? Bare() : App(Text(args, "--server")!, Text(args, "--data")!, Text(args, "--until") ?? "first-frame");
    }

    /// <summary>
    /// The baseline: the least work that puts one frame in a window of the app's size. The line is
    /// printed after EndDrawing, which swaps the buffers, and flushed before CloseWindow so that
    /// closing is not timed.
    /// </summary>
    private static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.EndDrawing();
        Console.WriteLine("presented=1");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    // The app as it ships: its own command line, window and sound device; only the watch is added, once the window is open.
    private static int App(string server, string data, string until)
    {
        double sinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        AppLauncher.WindowOpened += (runtime, host) =>
        {
            Console.WriteLine("windowOpenS=" + sinceStart().ToString(CultureInfo.InvariantCulture));
            runtime.AddTicker(new Watch(host, until));
        };
        // Its log lines would mix with the report: the report's lines are the ones of the form key=number.
        return KelmoorCommand.RunAsync(["--server", server, "--data-dir", data]).GetAwaiter().GetResult();
    }

    // Looks once a frame: the first presented frame, or the walkthrough shown and presented; reports it and ends the run.
    private sealed class Watch(DesktopHost host, string until) : ITicker
    {
        private long _presentedWhenShown = -1;
        private long _splashAt = -1;

        private static bool SplashShown() =>
            UIController.instance is { IsDestroyed: false } ui && ui.currentScreens is { Count: > 0 } && ui.getCurrentScreen() == ScreenType.Splash
            && ui.getScreen(ScreenType.Splash).Node.ActiveInHierarchy;
        private bool _done;

        public bool IsActive => false;

        public void Tick()
        {
            if (_done) return;
            if (until == "first-frame")
            {
                // The first frame that shows the splash: a frame presented after the splash screen was current and drawn.
                if (_splashAt < 0)
                {
                    if (!SplashShown()) return;
                    _splashAt = host.Stats.Presented;
                    Console.WriteLine("firstPresentedBeforeSplash=" + _splashAt.ToString(CultureInfo.InvariantCulture));
                }
                if (host.Stats.Presented <= _splashAt || host.Stats.Rendered == 0) return;
                Report("presented", ("rssMB", Status("VmRSS")), ("presentedS", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds),
                    ("audio", Runtime.Current.Get<AudioDevice>()?.IsAvailable == true ? 1 : 0));
                return;
            }
            var ui = UIController.instance;
            bool shown = ui != null && !ui.IsDestroyed && SceneManager.GetActiveScene().Name == "App" && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough;
            if (!shown) return;
            if (_presentedWhenShown < 0) _presentedWhenShown = host.Stats.Presented;
            // The screen change has been put on screen: a frame presented after the walkthrough became current, once its show has run.
            if (host.Stats.Presented > _presentedWhenShown + 1) Report("walkthrough", ("peakMB", Status("VmHWM")), ("rssMB", Status("VmRSS")));
        }

        private void Report(string key, params (string Key, double Value)[] values)
        {
            _done = true;
            foreach (var (k, v) in values) Console.WriteLine(k + "=" + v.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine(key + "=1");
            Console.Out.Flush();
            host.RequestClose();
        }
    }

    /// <summary>
    /// Reads a memory figure of this process from Linux's /proc, where VmRSS is the current
    /// resident size and VmHWM its peak. "VmRSS:   204800 kB" gives 204800 / 1024 = 200 MB; a
    /// missing line gives 0. The colon in the prefix keeps a longer name from matching.
    /// </summary>
    private static double Status(string key)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(key + ":"));
        var m = line == null ? null : Regex.Match(line, @"(\d+)\s*kB");
        return m is { Success: true } ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1024 : 0;
    }

    /// <summary>
    /// Sorts a copy and takes the element at Count / 2: the third of 5 values, and the upper of the
    /// middle two for an even count, not their mean. The list must not be empty.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    /// <summary>
    /// A missing or unreadable number gives the fallback. Callers that need a whole number cast the
    /// result, so "--runs 3.7" means 3.
    /// </summary>
    private static double Arg(string[] args, string name, double fallback)
    {
        var t = Text(args, name);
        return t != null && double.TryParse(t, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null if the name is absent
    /// or stands last.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
