/*
 * Compares the cost of an untouched window with that of one redrawn all the time. The parent
 * process opens a private X display, and RunChild starts this same program again with --child,
 * once per mode. There Child runs the app in a desktop window, waits until the wanted screen is
 * reached and quiet, measures a span and prints name=value lines, which RunChild parses back into
 * numbers. Measure turns them into rows and holds the idle one to its goals. Names and number
 * format must therefore agree between Child, RunChild and Measure.
 */
using System.Diagnostics;
using System.Globalization;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop;
using Kelmoor.Smoke.Tests;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Bench;

/// <summary>
/// What an unchanged screen costs: the app runs in a real window on a private Xvfb display, settles, then for
/// a measured span nothing happens. Reports frames run, redrawn and presented, and CPU seconds used; a second
/// run that redraws every frame shows what the idle loop saves.
/// </summary>
public static class IdleBench
{
    // An unchanged screen may cost at most this share of one core.
    private const double CpuPercent = 0.3;

    /// <summary>
    /// Serves both processes: with --child it measures and prints, otherwise it prepares the run
    /// and starts the children. The parent gives 0 or 3 from Goals.Verdict, or 1 when the display
    /// or a child fails.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Contains("--child")) return Child(args);
        double seconds = Arg(args, "--seconds", 10);
        // Passed to the measured app: the scene (--scene NAME), a screen of the app to reach first (--screen Walkthrough|TrailList|Map,
        // against the demo content server started here) and idle loop settings to try (--poll-ms N, --idle-frame-ms N).
        string[] pass = ["--poll-ms", "--idle-frame-ms", "--scene", "--screen"];
        // Keeps the listed names and whatever follows each. From "--seconds 5 --scene X" only
        // "--scene X" is passed on, since RunChild writes its own --seconds for each mode.
        var passOn = args.Where((a, i) => pass.Contains(a) || (i > 0 && pass.Contains(args[i - 1]))).ToArray();
        ContentServerHost? server = null;
        if (args.Contains("--screen"))
        {
            // The server runs in the parent, so its work is not part of the CPU time the child
            // reads for its own process.
            server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
            passOn = [.. passOn, "--server", server.BaseURL];
        }
        try
        {
            return Measure(args, seconds, passOn);
        }
        finally
        {
            if (server != null) Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        }
    }

    private static int Measure(string[] args, double seconds, string[] passOn)
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        if (x == null)
        {
            Console.Error.WriteLine("idle: " + reason);
            return 1;
        }
        // For the heading only: --screen is named ahead of --scene, and with neither given the
        // app's default first scene is shown.
        var scene = args.SkipWhile(a => a != "--screen").Skip(1).FirstOrDefault() is { } screen ? "screen " + screen
            : "scene " + (args.SkipWhile(a => a != "--scene").Skip(1).FirstOrDefault() ?? AppEntry.FirstScene);
        Console.WriteLine($"Idle cost of the desktop window, {scene}, {seconds:0} s measured after 2 s to settle (540x960, Xvfb {x.Name}, Mesa llvmpipe)");
        Console.WriteLine($"{"mode",-10} {"frames",8} {"redrawn",8} {"presented",10} {"CPU s",8} {"CPU %",7}  goal (idle only)");
        foreach (var mode in new[] { "idle", "redraw" })
        {
            // The redraw run is for comparison and is cut to 5 s at most. CPU is given as a share
            // of each run's own span, so the two rows still compare.
            var r = RunChild(x, mode, mode == "idle" ? seconds : Math.Min(seconds, 5), passOn);
            if (r == null) return 1;
            double cpu = r["cpu"], span = r["span"];
            // Two goals: no frame redrawn at all, and at most 0.3 % of one core, which over a 10 s
            // span is 0.03 s of CPU time.
            var goal = mode == "idle"
                ? $"redrawn: {Goals.AtMost("frames redrawn", r["rendered"], 0, "0")}; CPU: {Goals.AtMost("CPU %", 100 * cpu / span, CpuPercent)}"
                : "";
            Console.WriteLine($"{mode,-10} {r["frames"],8:0} {r["rendered"],8:0} {r["presented"],10:0} {cpu,8:0.000} {100 * cpu / span,6:0.00}%  {goal}");
            if (r["focusLost"] > 0) Console.WriteLine($"  (the window lost focus {r["focusLost"]:0} times during the run)");
        }
        return Goals.Verdict("idle");
    }

    /// <summary>
    /// Runs one mode in a new process and gives its figures by name, or null, after printing the
    /// child's output, when it exits non-zero or reports no cpu value.
    /// </summary>
    private static Dictionary<string, double>? RunChild(XDisplay x, string mode, double seconds, string[] passOn)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the same entry point: a dll run by dotnet, or the app host.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        foreach (var a in new[] { "idle", "--child", "--mode", mode, "--seconds", seconds.ToString(CultureInfo.InvariantCulture) }.Concat(passOn)) psi.ArgumentList.Add(a);
        // Only the child's environment gets the private display, so its window opens there and the
        // parent's own setting stays as it is.
        psi.Environment["DISPLAY"] = x.Name;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could block both processes once the unread pipe is
        // full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Lines that are not a single name=number pair are skipped, so other output of the app
        // does no harm. Each name may appear once, as ToDictionary throws on a duplicate.
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
            .Where(kv => kv.Length == 2 && double.TryParse(kv[1], CultureInfo.InvariantCulture, out _))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        if (p.ExitCode != 0 || !values.ContainsKey("cpu"))
        {
            Console.Error.WriteLine($"idle: the {mode} run failed ({p.ExitCode}): {output}{err.Result}");
            return null;
        }
        return values;
    }

    /// <summary>
    /// Runs the app until the timer thread closes the window, then prints the differences from the
    /// baseline taken when the span began.
    /// </summary>
    private static int Child(string[] args)
    {
        double seconds = Arg(args, "--seconds", 10);
        bool redraw = args.SkipWhile(a => a != "--mode").Skip(1).FirstOrDefault() == "redraw";
        var data = Directory.CreateTempSubdirectory("kelmoor-bench-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json") });
            var defaults = new DesktopHostOptions();
            using var host = new DesktopHost(runtime, new DesktopHostOptions
            {
                Audio = false,
                IdlePollMilliseconds = (int)Arg(args, "--poll-ms", defaults.IdlePollMilliseconds),
                IdleFrameMilliseconds = (int)Arg(args, "--idle-frame-ms", defaults.IdleFrameMilliseconds),
            });
            if (args.SkipWhile(a => a != "--scene").Skip(1).FirstOrDefault() is { } scene) AppEntry.FirstScene = scene;
            // Starts set, so without --screen the timer goes straight to its 2 s pause. With
            // --screen it is reset here, before the thread starts, and set again by the ticker
            // that leads the app to the screen.
            var reached = new ManualResetEventSlim(true);
            if (args.SkipWhile(a => a != "--screen").Skip(1).FirstOrDefault() is { } screenName)
            {
                var server = args.SkipWhile(a => a != "--server").Skip(1).First();
                AppConfig.Configuration = Settings.Build(Array.Empty<string>(), new Dictionary<string, string?> { ["Content:BaseURL"] = server });
                GameData.BaseURL = server;
                Log.EchoToConsole = false;
                reached.Reset();
                // Map is handled apart because it is a tab inside a screen; other names must match
                // a ScreenType member, or Enum.Parse throws.
                runtime.AddTicker(screenName == "Map" ? new ReachMap(runtime, reached) : new ReachScreen(runtime, Enum.Parse<ScreenType>(screenName), reached));
            }
            AppLauncher.StartApp(runtime);
            if (redraw) runtime.AddTicker(new RedrawEveryFrame(runtime));
            int focusLost = 0;
            App.FocusChanged += focus => focusLost += focus ? 0 : 1;

            var proc = Process.GetCurrentProcess();
            long f0 = 0, r0 = 0, p0 = 0;
            TimeSpan cpu0 = default;
            var span = Stopwatch.StartNew();
            // Needs its own thread because host.Run below holds this one until the window closes.
            // It waits for the screen, lets 2 s pass, notes the counters, sleeps for the span and
            // asks the host to close, which lets Run return.
            var timer = new Thread(() =>
            {
                reached.Wait();
                Thread.Sleep(2000);
                // Process caches what it has read, so it is refreshed before each reading of the
                // CPU time, here and after Run. A frame count of 150 here and 152 at the end would
                // print frames=2.
                proc.Refresh();
                (f0, r0, p0, cpu0) = (host.Stats.Frames, host.Stats.Rendered, host.Stats.Presented, proc.TotalProcessorTime);
                span.Restart();
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                host.RequestClose();
            }) { IsBackground = true };
            timer.Start();
            host.Run();
            proc.Refresh();
            var cpu = proc.TotalProcessorTime - cpu0;
            var inv = CultureInfo.InvariantCulture;
            // Written in the invariant culture because RunChild parses it that way; a decimal
            // comma would spoil the values.
            Console.WriteLine(string.Create(inv, $"frames={host.Stats.Frames - f0}"));
            Console.WriteLine(string.Create(inv, $"rendered={host.Stats.Rendered - r0}"));
            Console.WriteLine(string.Create(inv, $"presented={host.Stats.Presented - p0}"));
            Console.WriteLine(string.Create(inv, $"cpu={cpu.TotalSeconds}"));
            Console.WriteLine(string.Create(inv, $"span={span.Elapsed.TotalSeconds}"));
            Console.WriteLine(string.Create(inv, $"focusLost={focusLost}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Leads the app to a screen: the walkthrough comes by itself after the first download; the trail list is opened from it.
    private sealed class ReachScreen(Runtime runtime, ScreenType target, ManualResetEventSlim reached) : ITicker
    {
        private readonly Quiet _quiet = new(runtime);
        private bool _asked;

        public bool IsActive => false;

        public void Tick()
        {
            if (reached.IsSet) return;
            var ui = UIController.instance;
            if (ui == null || ui.IsDestroyed || SceneManager.GetActiveScene().Name != "App" || ui.currentScreens.Count == 0) return;
            var current = ui.getCurrentScreen();
            if (current == ScreenType.Walkthrough && current != target && !_asked)
            {
                _asked = true;
                ui.ShowNextScreen(target);
                return;
            }
            if (current == target && _quiet.Reached()) reached.Set();
        }
    }

    // Leads the app to the first walking trail's map, as a visitor taps the trail and its Map tab.
    private sealed class ReachMap(Runtime runtime, ManualResetEventSlim reached) : ITicker
    {
        private readonly Quiet _quiet = new(runtime);
        private bool _trailOpened, _tabOpened;

        public bool IsActive => false;

        public void Tick()
        {
            if (reached.IsSet) return;
            var ui = UIController.instance;
            if (ui == null || ui.IsDestroyed || SceneManager.GetActiveScene().Name != "App" || ui.currentScreens.Count == 0) return;
            var current = ui.getCurrentScreen();
            if (current == ScreenType.Walkthrough && !_trailOpened && ApiHandler.instance.data.trails.FirstOrDefault(t => t.type == TRAIL_TYPE.Physical) is { } trail)
            {
                _trailOpened = true;
                SculptureTrail.Open(trail, ApiHandler.instance.data.trailPois.Count);
                return;
            }
            if (current != ScreenType.PhysicalPoi || ui.getScreen(ScreenType.PhysicalPoi) is not ScreenPhysicalTrailsListUI stops) return;
            if (!_tabOpened)
            {
                _tabOpened = true;
                stops.OpenTab(true);
                return;
            }
            if (MapController.instance is { View: not null } && _quiet.Reached()) reached.Set();
        }
    }

    // The screen is settled once the download popup is gone, the offline map's background fetch is over, and nothing has been
    // drawn for 5 s (an arrival notice shows for 4 s): none of that is part of an unchanged screen.
    private sealed class Quiet(Runtime runtime)
    {
        private double _lastBusy = double.NaN;

        /// <summary>
        /// Meant to be called on each tick, as it sees activity only when asked. The first call
        /// always counts as busy, and so does a missing LoadingUI. If the last busy call was at 12
        /// s, the first true comes at 17 s or later.
        /// </summary>
        public bool Reached()
        {
            if (double.IsNaN(_lastBusy) || runtime.NeedsRender || LoadingUI.instance is not { IsShown: false } || ApiHandler.instance.OfflineMapFetching)
            {
                _lastBusy = Time.TimeSinceStart;
                return false;
            }
            return Time.TimeSinceStart - _lastBusy >= 5;
        }
    }

    /// <summary>
    /// Asks for a redraw on each tick, so the second run never has an unchanged frame to skip.
    /// </summary>
    private sealed class RedrawEveryFrame(Runtime runtime) : ITicker
    {
        public bool IsActive => true;

        public void Tick() => runtime.RequestRender();
    }

    /// <summary>
    /// Takes the value after the first occurrence of the name, read with a decimal point whatever
    /// the system's culture; a missing or unreadable value gives the fallback.
    /// </summary>
    private static double Arg(string[] args, string name, double fallback)
    {
        var v = args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        return v != null && double.TryParse(v, CultureInfo.InvariantCulture, out var d) ? d : fallback;
    }
}
