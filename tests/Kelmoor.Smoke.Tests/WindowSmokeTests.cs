/*
 * Runs the built kelmoor command in a window under Xvfb and checks its picture, log and exit under
 * clicks, keys, resizing and closing. Plan first runs the app headless in the test process to find
 * a button and picture each stage. StartWindow then launches the command, and Expect grabs the
 * window until it matches a stage. Output arrives in _appLog from callbacks, so access to it is
 * locked. Dispose ends a running app and deletes the temporary folder, unless a failed picture
 * check set _keep.
 */
using System.Diagnostics;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using SkiaSharp;
using Xunit.Abstractions;

namespace Kelmoor.Smoke.Tests;

/// <summary>The real kelmoor window under Xvfb, clicked with xdotool.</summary>
[Collection("window")]
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The headless run and the window share this size, so headless pixel positions can be clicked
    /// in the window as they are.
    /// </summary>
    private const int W = 540, H = 960;
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-smoke-").FullName;
    /// <summary>
    /// Set when a picture check fails with a grab on disk; Dispose then leaves the folder.
    /// </summary>
    private bool _keep;

    [SkippableFact]
    public void The_window_shows_what_the_app_draws_and_follows_clicks_the_back_key_and_resizing()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        // The app itself, run headless, tells where its first button is and what each screen looks like. Until the
        // app's start screen has a button, the host check scene stands in.
        string? scene = null;
        // A null scene means the app's own start screen. The same value goes to StartWindow below,
        // so plan and window show the same scene.
        var plan = Plan(scene);
        if (plan == null)
        {
            scene = HostCheckScene.Name;
            output.WriteLine("the app's start screen has no button: checking the window with the HostCheck scene");
            plan = Plan(scene) ?? throw new InvalidOperationException("the HostCheck scene shows no button");
        }

        var app = StartWindow(x, scene);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window titled \"Kelmoor guide\" appeared: " + AppOutput(app));
        // Checked early because WaitForPicture compares nothing while the sizes differ, and would
        // just run out of time.
        Assert.Equal((W, H), (x.Geometry(window).Width, x.Geometry(window).Height));

        Expect(x, window, plan.Start, "start screen");
        output.WriteLine($"clicking {plan.ClickX},{plan.ClickY} on '{plan.ButtonText}'");
        x.Click(window, plan.ClickX, plan.ClickY);
        Expect(x, window, plan.Next, "next screen");
        x.Key("Escape");
        Expect(x, window, plan.Back, "screen after the back key");
        // Moved to the corner before it is widened: centred on the 1280-pixel screen, the window
        // starts at x 370, and 370 + 960 = 1330 would run over the right edge.
        x.Run("xdotool", "windowmove", window, "0", "0");
        x.Run("xdotool", "windowsize", window, LandscapeW.ToString(System.Globalization.CultureInfo.InvariantCulture), LandscapeH.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Expect(x, window, plan.Resized, "resized window");
        Assert.False(app.HasExited, "the app ended: " + AppOutput(app));

        // Asked to stop, the app closes its window cleanly.
        using (var kill = Process.Start("kill", ["-TERM", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(app.WaitForExit(10_000), "the app did not stop on SIGTERM");
        // The wait with a limit can return before the redirected output is fully read. This one
        // also waits for the readers, so the message below has the app's last lines.
        app.WaitForExit();
        Assert.True(app.ExitCode == 0, "the app stopped with exit code " + app.ExitCode + ": " + AppOutput(app));
    }

    [SkippableFact]
    public void The_window_carries_the_guides_icon_and_the_class_the_menu_entry_names()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        var app = StartWindow(x, HostCheckScene.Name);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window titled \"Kelmoor guide\" appeared: " + AppOutput(app));

        // The icon is set just after the window appears.
        var (code, props) = x.Run("xprop", "-id", window, "WM_CLASS", "_NET_WM_ICON");
        // Asks again every 200 ms until the icon property is there, for at most 10 seconds. Both
        // properties are read in the same call, so the checks below work on one answer.
        for (var sw = Stopwatch.StartNew(); !props.Contains("_NET_WM_ICON(CARDINAL)") && sw.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(200))
            (code, props) = x.Run("xprop", "-id", window, "WM_CLASS", "_NET_WM_ICON");
        Assert.True(code == 0, props);
        // WM_CLASS(STRING) = "instance", "class"; desktops match StartupWMClass against the class.
        var wmClass = System.Text.RegularExpressions.Regex.Match(props, "WM_CLASS\\(STRING\\) = \"([^\"]*)\", \"([^\"]*)\"");
        Assert.True(wmClass.Success, props);
        var entry = File.ReadAllLines(Path.Combine(RepoRoot(), "packaging", "kelmoor.desktop"));
        // Ties the running window to the packaged menu entry: if either name changes alone,
        // desktops no longer match the window to its entry.
        Assert.Contains("StartupWMClass=" + wmClass.Groups[2].Value, entry);
        // _NET_WM_ICON(CARDINAL) = Icon (64 x 64): followed by the picture, or the width, height and pixels as numbers.
        Assert.Matches(@"_NET_WM_ICON\(CARDINAL\) =\s*(Icon \(64 x 64\)|64, 64, )", props);
    }

    /// <summary>
    /// Climbs from the test binaries to the solution file's folder, to read the menu entry from the
    /// source tree.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kelmoor.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("No Kelmoor.sln above " + AppContext.BaseDirectory);
    }

    [SkippableFact]
    public void A_quick_click_is_not_lost_an_uncovered_window_is_drawn_again_and_one_close_request_ends_the_app()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        var plan = Plan(HostCheckScene.Name) ?? throw new InvalidOperationException("the HostCheck scene shows no button");
        var app = StartWindow(x, HostCheckScene.Name);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window titled \"Kelmoor guide\" appeared: " + AppOutput(app));
        Expect(x, window, plan.Start, "start screen");

        // Pressed and released in one go, as a touchpad tap: both reach the window between two of its polls.
        string cx = plan.ClickX.ToString(System.Globalization.CultureInfo.InvariantCulture), cy = plan.ClickY.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One xdotool call carries the move, the press and the release; separate calls would leave
        // time between them, and the click would no longer be quick.
        x.Run("xdotool", "mousemove", "--window", window, cx, cy, "mousedown", "1", "mouseup", "1");
        Expect(x, window, plan.Next, "next screen after a quick click");

        // Half off the screen and back, with nothing changing in the app: the part that was off must be drawn again.
        var g = x.Geometry(window);
        // An x of -270 puts the left half of the window off the screen. The y value stays the
        // same, so the second move restores the old place exactly.
        x.Run("xdotool", "windowmove", window, (-W / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        x.Run("xdotool", "windowmove", window, g.X.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The stage's own region covers just what the tap changed. Here the whole window is
        // compared, since the part that was off the screen may lie outside that region.
        Expect(x, window, plan.Next with { Region = new SKRectI(0, 0, W, H) }, "uncovered window");

        // One close request (the window destroyed as a window manager's close would) ends the app cleanly.
        x.Run("xdotool", "windowclose", window);
        // Five seconds for the single request: the app must end by itself, with exit code 0
        // checked below.
        Assert.True(app.WaitForExit(5_000), "the app did not end after its window was closed");
        app.WaitForExit();
        Assert.True(app.ExitCode == 0, "the app stopped with exit code " + app.ExitCode + ": " + AppOutput(app));
    }

    [SkippableFact]
    public void Letters_typed_on_the_keyboard_reach_a_text_field_as_the_layout_makes_them_and_escape_leaves_the_field_first()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        var plan = Plan(HostCheckScene.Name) ?? throw new InvalidOperationException("the HostCheck scene shows no button");
        // Found headless before the window starts, because the plan knows the button's place but
        // not the field's.
        var (fieldX, fieldY) = FieldPoint();
        var app = StartWindow(x, HostCheckScene.Name);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window titled \"Kelmoor guide\" appeared: " + AppOutput(app));
        Expect(x, window, plan.Start, "start screen");
        x.Click(window, plan.ClickX, plan.ClickY);
        Expect(x, window, plan.Next, "next screen");
        x.Click(window, fieldX, fieldY);
        // Typing starts once the app has logged the focus; letters sent earlier could miss the
        // field.
        WaitForOutput(app, "Host check field: focused");
        // Letters outside ASCII come through the window's character queue as the keyboard layout makes them.
        x.Run("xdotool", "type", "--delay", "80", "Kéll's Młyn");
        WaitForOutput(app, "Host check field: \"Kéll's Młyn\"");
        x.Key("BackSpace");
        WaitForOutput(app, "Host check field: \"Kéll's Mły\"");
        // The first Escape must just leave the field. The picture check after it shows that the
        // second screen is still there, and the next Escape goes back.
        x.Key("Escape");
        WaitForOutput(app, "Host check field: left");
        // Just the top 320 rows are compared: the plan's picture was taken with nothing typed,
        // while the field has since been given text.
        Expect(x, window, plan.Next with { Region = new SKRectI(0, 0, W, H / 3) }, "second screen after the field was left");
        x.Key("Escape");
        Expect(x, window, plan.Start, "start screen after the back key");
    }

    // Where the host check's text field is on its second screen, in window pixels.
    private (int X, int Y) FieldPoint()
    {
        var data = Path.Combine(_dir, "headless-field");
        var firstScene = AppEntry.FirstScene;
        // FirstScene is static and read during the launch, so it is set just before and put back
        // straight after.
        AppEntry.FirstScene = HostCheckScene.Name;
        using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json"), Width = W, Height = H }, AppLauncher.StartApp);
        AppEntry.FirstScene = firstScene;
        host.Advance(1);
        // The field is on the second screen, so the first one has to be left before the text can
        // be found.
        Assert.True(host.TapText("Next"));
        host.Advance(1);
        var field = host.FindText("Type here") ?? throw new InvalidOperationException("the host check's second screen shows no text field");
        var (px, py) = host.ToWindowPixels(field.Center);
        return ((int)px, (int)py);
    }

    /// <summary>
    /// Looks through the whole log since the app started, so a line written before the call counts
    /// as well. Polls every 100 ms for 10 seconds, then fails with the app's output.
    /// </summary>
    private void WaitForOutput(Process app, string line)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Held for the search alone and not during the sleep, so that the output callbacks can
            // go on adding lines.
            lock (_appLog)
            {
                if (_appLog.ToString().Contains(line, StringComparison.Ordinal)) return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the app never logged '{line}'; app: {AppOutput(app)}");
    }

    [SkippableFact]
    public void Keys_tapped_between_two_polls_reach_the_app_tab_focuses_the_button_and_enter_presses_it()
    {
        using var x = XDisplay.TryStart(1280, 1024, out var reason);
        Skip.If(x == null, reason);
        var plan = Plan(HostCheckScene.Name) ?? throw new InvalidOperationException("the HostCheck scene shows no button");
        var app = StartWindow(x, HostCheckScene.Name);
        var window = x.FindWindow("Kelmoor guide", TimeSpan.FromSeconds(30));
        Assert.True(window != null, "no window titled \"Kelmoor guide\" appeared: " + AppOutput(app));
        Expect(x, window, plan.Start, "start screen");
        // Nothing changes on the start screen: the window idles, polling now and then.
        Thread.Sleep(500);
        // Each key goes down and up at once, so both reach the window between two of its polls.
        x.Run("xdotool", "key", "--delay", "0", "Tab", "Return");
        Expect(x, window, plan.Next, "next screen after Tab and Enter");
        // Lets the window fall idle again, so that Escape too arrives while it polls slowly.
        Thread.Sleep(500);
        x.Run("xdotool", "key", "--delay", "0", "Escape");
        Expect(x, window, plan.Back, "screen after a quick Escape");
        Assert.False(app.HasExited, "the app ended: " + AppOutput(app));
    }

    /// <summary>
    /// The portrait size turned on its side, which makes the layout change and not just scale.
    /// </summary>
    private const int LandscapeW = 960, LandscapeH = 540;

    /// <summary>A picture the window must come to show, compared over a region.</summary>
    private sealed record Stage(SKBitmap Picture, SKRectI Region);

    /// <summary>
    /// What one headless run learned: the button's text, where to click it in window pixels, and
    /// the picture with its region for each stage. Regions differ by stage, so each picture carries
    /// its own.
    /// </summary>
    private sealed record SmokePlan(string ButtonText, int ClickX, int ClickY, Stage Start, Stage Next, Stage Back, Stage Resized);

    /// <summary>
    /// Plays the scene headless through start, tap, back and resize, taking a picture after each.
    /// Returns null if no visible text has a click handler, so the caller can choose another scene.
    /// A tap that changes nothing fails the test, as the window could not be checked against it.
    /// </summary>
    private SmokePlan? Plan(string? scene)
    {
        // A folder per scene, such as headless-app for the null scene, so a second plan in the
        // same test starts without the first one's data.
        var data = Path.Combine(_dir, "headless-" + (scene ?? "app"));
        var firstScene = AppEntry.FirstScene;
        if (scene != null) AppEntry.FirstScene = scene;
        using var host = HeadlessHost.Launch(new RuntimeOptions
        {
            PersistentDataPath = data,
            PreferencesPath = Path.Combine(data, "preferences.json"),
            Width = W,
            Height = H,
        }, AppLauncher.StartApp);
        AppEntry.FirstScene = firstScene;
        host.Advance(3);
        // The first visible text that a click handler answers for is taken as the button.
        var button = host.VisibleTexts().FirstOrDefault(t => EventSystem.FindHandler<IPointerClickHandler>(t.Node) != null);
        if (button == null) return null;
        var start = Snapshot(host);
        var (px, py) = host.ToWindowPixels(button.Center);
        // The text is escaped so that characters such as "?" or "." in a label match themselves
        // and not as pattern signs.
        host.TapText(ScreenTexts.WholeText(System.Text.RegularExpressions.Regex.Escape(button.Text)));
        host.Advance(3);
        var next = Snapshot(host);
        // Comparing just this region keeps small changes visible. A button of 54 x 96 pixels is 1%
        // of the screen, so a difference of 200 in it would average 2 over the whole picture and
        // pass the limit of 6.
        var changed = Pictures.ChangedRegion(start, next);
        Assert.False(changed.IsEmpty, $"tapping '{button.Text}' does not change the screen");
        host.Back();
        host.Advance(3);
        var back = Snapshot(host);
        // Back may lead to a screen other than the first, so its region comes from what going back
        // changed. If that is nothing, the region of the tap is used.
        var backChanged = Pictures.ChangedRegion(next, back);
        // Comes last because the later pictures have another size; nothing portrait can be taken
        // after it. The whole picture is compared, as a new layout can move everything.
        host.Runtime.DisplayState.SetSize(LandscapeW, LandscapeH);
        host.Advance(1);
        var resized = Snapshot(host);
        return new SmokePlan(button.Text, (int)px, (int)py,
            new Stage(start, changed), new Stage(next, changed), new Stage(back, backChanged.IsEmpty ? changed : backChanged),
            new Stage(resized, new SKRectI(0, 0, LandscapeW, LandscapeH)));
    }

    private static SKBitmap Snapshot(HeadlessHost host)
    {
        using var image = host.Render();
        return SKBitmap.FromImage(image);
    }

    /// <summary>
    /// Starts the command on the test's X display. WAYLAND_DISPLAY is removed so that the window
    /// cannot open on the desktop of whoever runs the tests, and the scene argument is left out
    /// when null.
    /// </summary>
    private Process StartWindow(XDisplay x, string? scene)
    {
        var exe = BuiltApp.CommandPath;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", Path.Combine(_dir, "window"), "--window", $"{W}x{H}" }) psi.ArgumentList.Add(a);
        if (scene != null)
        {
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(scene);
        }
        psi.Environment["DISPLAY"] = x.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        // Replaced before the readers start, since the callbacks use the field both as their lock
        // and as their target.
        _appLog = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (_appLog) _appLog.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (_appLog) _appLog.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _app = p;
        return p;
    }

    private Process? _app;
    private System.Text.StringBuilder _appLog = new();

    /// <summary>
    /// Puts the exit code in front if the process has ended, so a failure message tells a crash
    /// from an app that runs but shows the wrong thing.
    /// </summary>
    private string AppOutput(Process p)
    {
        lock (_appLog) return (p.HasExited ? $"exited with {p.ExitCode}; " : "") + _appLog.ToString().Trim();
    }

    /// <summary>
    /// Passes as soon as the window matches the stage and writes the difference to the test output,
    /// which shows how near the limit it came.
    /// </summary>
    private void Expect(XDisplay x, string window, Stage stage, string what)
    {
        var diff = WaitForPicture(x, window, stage.Picture, stage.Region, what);
        output.WriteLine($"{what} matches (mean difference {diff:0.0} over {stage.Region})");
    }

    /// <summary>Grabs the window until the region looks like the expected picture; returns the last difference.</summary>
    private double WaitForPicture(XDisplay x, string window, SKBitmap expected, SKRectI region, string what)
    {
        var sw = Stopwatch.StartNew();
        // Stays at the maximum until a grab of the right size is compared, so a huge number in the
        // failure message means that none was.
        double diff = double.MaxValue;
        // Named after the stage, as in next-screen.png, so grabs of different stages do not
        // overwrite each other.
        var shot = Path.Combine(_dir, what.Replace(' ', '-') + ".png");
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            // Read the place each time: the window is centred on the screen after it first appears.
            var g = x.Geometry(window);
            // Skips a window that is still being resized: the comparison reads the same pixel
            // positions from both pictures, so they must be the same size.
            if ((g.Width, g.Height) == (expected.Width, expected.Height))
            {
                x.Capture(shot, g);
                using var actual = SKBitmap.Decode(shot);
                diff = Pictures.Difference(actual, expected, region);
            }
            // A mean below 6 on the scale of 0 to 255 allows for small drawing differences. Until
            // then the window is grabbed again, as it may still be fading or loading.
            if (diff < 6) return diff;
            Thread.Sleep(200);
        }
        var g2 = x.Geometry(window);
        string kept = "the window is " + g2.Width + "x" + g2.Height;
        if (File.Exists(shot))
        {
            // The test's own folder stays when it fails, so the grab can be looked at.
            _keep = true;
            kept = "window grab kept in " + shot;
        }
        Assert.Fail($"the window does not show the {what}: mean difference {diff:0.0} in {region} ({kept}); app: {(_app != null ? AppOutput(_app) : "")}");
        // Not reached, since Assert.Fail throws; the method needs a return on this path to
        // compile.
        return diff;
    }

    public void Dispose()
    {
        if (_app is { HasExited: false })
        {
            // Takes the app's child processes with it and waits up to 5 seconds, so that they no
            // longer write to the folder being deleted.
            _app.Kill(true);
            _app.WaitForExit(5000);
        }
        _app?.Dispose();
        if (!_keep) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
