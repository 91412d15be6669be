/*
 * Runs YAML flows through FlowRunner against a small app and checks the outcome through the
 * result's Passed, Failure and screenshot paths, and through the text log in _out. Flows that
 * include other flows or need a file name are written into a temporary folder with Write and run
 * with RunFile; the others are parsed from a string and passed to Run. Runner() supplies the
 * two-screen app, while tests that need special app behaviour build their own options. xUnit makes
 * a new instance for each test case, so the folder and the log start empty each time, and Dispose
 * removes the folder afterwards.
 */
using Kelmoor.Platform.Flows;
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Flows;

public sealed class FlowRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-flow-").FullName;
    private readonly StringWriter _out = new();

    /// <summary>
    /// Data and screenshots get separate subfolders of _dir, so a flow that clears the app's state
    /// leaves the flow files and pictures alone. The preferences file lies inside the data folder.
    /// </summary>
    private FlowRunner Runner() => new(new FlowRunnerOptions
    {
        App = new RuntimeOptions
        {
            PersistentDataPath = Path.Combine(_dir, "data"),
            PreferencesPath = Path.Combine(_dir, "data", "preferences.json"),
        },
        StartApp = TwoScreenApp.Start,
        ScreenshotDir = Path.Combine(_dir, "out"),
        Output = _out,
    });

    /// <summary>
    /// The name may hold a folder, as "common/see.yaml" does, so that folder is created first. The
    /// full path is returned, ready for RunFile.
    /// </summary>
    private string Write(string name, string yaml)
    {
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
        return path;
    }

    [Fact]
    public void A_flow_run_with_variables_of_its_own_reads_them_over_the_inherited_ones_and_each_run_its_own()
    {
        // This flow defines neither WORD nor SHOT, so both values have to come from the flow that
        // runs it.
        Write("common/see.yaml", "name: see\n---\n- assertVisible: \"${WORD}\"\n- takeScreenshot: seen-${SHOT}\n");
        // The second runFlow sets only SHOT and must still see the inherited WORD, Welcome. The
        // third comes after the tap and sets both, because Welcome is no longer on the screen by
        // then.
        var path = Write("vars.yaml", """
            name: Variables per run
            env:
              WORD: Welcome
              SHOT: inherited
            ---
            - launchApp: {clearState: true}
            - runFlow: common/see.yaml
            - runFlow: {file: common/see.yaml, env: {SHOT: own}}
            - tapOn: "Op.n"
            - runFlow:
                file: common/see.yaml
                env:
                  WORD: "Second screen"
                  SHOT: second
            """);
        using var runner = Runner();
        var result = runner.RunFile(path);

        Assert.True(result.Passed, result.Failure + "\n" + _out);
        Assert.Equal(new[] { "seen-inherited.png", "seen-own.png", "seen-second.png" }, result.Screenshots.Select(Path.GetFileName));
    }

    [Fact]
    public void A_flow_opens_the_second_screen_goes_back_and_passes()
    {
        // The pattern "Op.n" is a regular expression that matches the label Open.
        Write("common/open.yaml", "name: open\n---\n- tapOn: \"Op.n\"\n- assertVisible: \"Second screen\"\n");
        var path = Write("two.yaml", """
            name: Second screen and back
            ---
            - launchApp: {clearState: true}
            - assertVisible: Welcome
            - runFlow: common/open.yaml
            - takeScreenshot: second
            - assertNotVisible: Welcome
            - back
            - assertVisible: Welcome
            - assertNotVisible: "Second.*"
            """);
        using var runner = Runner();
        var result = runner.RunFile(path);

        Assert.True(result.Passed, result.Failure + "\n" + _out);
        var text = _out.ToString();
        // Steps of an included flow are numbered under the step that runs them: runFlow is step 3
        // of the outer flow and tapOn is the first step inside it, hence 3.1.
        Assert.Contains("3.1. tapOn \"Op.n\"", text);
        Assert.Contains("PASSED Second screen and back", text);
        var shot = Assert.Single(result.Screenshots);
        using var bmp = SKBitmap.Decode(shot);
        // A pixel near the corner shows the background colour, which tells the two screens apart,
        // so this proves that the picture was taken before the step back.
        Assert.Equal(TwoScreenApp.SecondColor.ToSK(), bmp.GetPixel(10, 10));
    }

    [Fact]
    public void A_failed_step_stops_the_flow_with_its_reason_and_a_screenshot_of_that_moment()
    {
        // The one-second timeout outlasts the half second that the second screen takes to open, so
        // the failure message lists "Second screen" as visible and not the texts of the first
        // screen.
        var path = Write("fails.yaml", """
            name: fails
            ---
            - launchApp
            - tapOn: Open
            - assertVisible: {text: "Third screen", timeout: 1}
            - back
            """);
        using var runner = Runner();
        var result = runner.RunFile(path);

        Assert.False(result.Passed);
        Assert.Contains("step 3 (assertVisible \"Third screen\")", result.Failure);
        Assert.Contains("\"Third screen\" is not visible after 1 s; visible: \"Second screen\"", result.Failure);
        // The log names steps as they run, so a missing "4. back" shows that nothing ran after the
        // failed step 3.
        Assert.DoesNotContain("4. back", _out.ToString());
        Assert.Equal(Path.Combine(_dir, "out", "fails-failed.png"), result.FailureScreenshot);
        using var bmp = SKBitmap.Decode(result.FailureScreenshot);
        Assert.Equal(TwoScreenApp.SecondColor.ToSK(), bmp.GetPixel(10, 10));
    }

    [Theory]
    [InlineData("- tapOn: Welcome\n", "the app is not running")]
    [InlineData("- launchApp\n- tapOn: {text: Nowhere, timeout: 0.5}\n", "no visible text matches \"Nowhere\" after 0.5 s; visible: \"Welcome\", \"Open\"")]
    [InlineData("- launchApp\n- assertNotVisible: {text: Open, timeout: 0.5}\n", "\"Open\" is still visible after 0.5 s")]
    [InlineData("- launchApp\n- runFlow: loop.yaml\n", "in a circle: f.yaml -> loop.yaml -> loop.yaml")]
    [InlineData("- launchApp\n- runFlow: missing.yaml\n", "cannot read the flow")]
    [InlineData("- launchApp\n- runFlow: broken.yaml\n", "broken.yaml:3: unknown command 'tapOff'")]
    [InlineData("- launchApp\n- inputText: {text: kells, timeout: 0.5}\n", "no text field has the keyboard after 0.5 s")]
    public void Failures_name_what_went_wrong(string steps, string reason)
    {
        // This flow runs itself, so the reported chain is f.yaml, then loop.yaml, then loop.yaml
        // again.
        Write("loop.yaml", "name: loop\n---\n- runFlow: loop.yaml\n");
        // The unknown command stands on the third line, after the name and the separator, which is
        // why the expected message says broken.yaml:3.
        Write("broken.yaml", "name: broken\n---\n- tapOff: x\n");
        using var runner = Runner();
        var result = runner.RunFile(Write("f.yaml", "name: f\n---\n" + steps));
        Assert.False(result.Passed);
        Assert.Contains(reason, result.Failure);
    }

    [Fact]
    public void ClearState_wipes_the_data_folder_and_preferences_and_a_plain_launch_keeps_them()
    {
        using var runner = Runner();
        var data = Path.Combine(_dir, "data");
        // The first launch gives the test a running app whose state it can fill. The flow has no
        // name or separator, so this also relies on the parser accepting bare steps.
        Assert.True(runner.RunFile(Write("seed.yaml", "- launchApp\n")).Passed);
        // WriteAllText does not create folders, so the data folder has to exist by now.
        File.WriteAllText(Path.Combine(data, "GameData.dat"), "x");
        Prefs.SetInt("KelMoorLanguage", 3);

        // Relaunching closes the app first, so its preferences are saved.
        Assert.True(runner.RunFile(Write("again.yaml", "- launchApp\n")).Passed);
        Assert.Equal(3, Prefs.GetInt("KelMoorLanguage"));
        Assert.True(File.Exists(Path.Combine(data, "GameData.dat")));

        // The same runner is used again, so the preference must vanish from the running app as
        // well as from the disk.
        Assert.True(runner.RunFile(Write("clear.yaml", "- launchApp: {clearState: true}\n")).Passed);
        Assert.False(Prefs.HasKey("KelMoorLanguage"));
        Assert.False(File.Exists(Path.Combine(data, "GameData.dat")));
    }

    [Fact]
    public void ClearState_refuses_a_home_or_root_folder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The data path is the parent of the user's home, for example /home for /home/user, so
        // clearing it would take the home folder with it.
        using var runner = new FlowRunner(new FlowRunnerOptions
        {
            App = new RuntimeOptions { PersistentDataPath = Path.GetDirectoryName(home)! },
            StartApp = TwoScreenApp.Start,
            Output = _out,
        });
        var result = runner.Run(FlowParser.Parse("- launchApp: {clearState: true}\n"));
        Assert.False(result.Passed);
        Assert.Contains("refusing to clear", result.Failure);
        Assert.True(Directory.Exists(home));
    }

    /// <summary>Shows "Working", then "Done" once 0.3 s of real work on another thread has ended.</summary>
    private static void StartSlowWorkApp(Runtime runtime)
    {
        runtime.Renderer = new BoxRenderer(runtime);
        SceneManager.Register("Slow", _ =>
        {
            var root = new Node("UI").Stretch();
            root.AddComponent<Canvas>();
            var label = root.AddComponent<Label>();
            label.Text = "Working";
            // A second of real work: far more than stepped frames take for the waits below, far less than their wall time.
            var work = Task.Run(() => Task.Delay(1000));
            // The task is not registered with runtime.Work, so the label is the only sign of its
            // end that a flow can see.
            root.AddComponent<WhenDone>().Set(work, label);
        });
        SceneManager.LoadScene("Slow");
    }

    /// <summary>
    /// Polls the task once a frame, so the label is changed from the app's own update and not from
    /// the thread that finished the work. Until Set has been called, _work is null and Update does
    /// nothing.
    /// </summary>
    private sealed class WhenDone : Component
    {
        private Task? _work;
        private Label? _label;

        public void Set(Task work, Label label) => (_work, _label) = (work, label);

        protected internal override void Update()
        {
            if (_work is { IsCompleted: true }) _label!.Text = "Done";
        }
    }

    /// <summary>
    /// In the first case the assertion's own two seconds must cover the one second of work. In the
    /// second the wait step must do so, because 0.05 s would be far too short.
    /// </summary>
    [Theory]
    [InlineData("- launchApp\n- assertVisible: {text: Done, timeout: 2}\n")]
    [InlineData("- launchApp\n- wait: 2\n- assertVisible: {text: Done, timeout: 0.05}\n")]
    public void Timeouts_and_waits_give_real_work_the_same_wall_time(string steps)
    {
        using var runner = new FlowRunner(new FlowRunnerOptions
        {
            App = new RuntimeOptions { PersistentDataPath = Path.Combine(_dir, "data") },
            StartApp = StartSlowWorkApp,
            ScreenshotDir = Path.Combine(_dir, "out"),
            Output = _out,
        });
        var result = runner.Run(FlowParser.Parse("name: slow\n---\n" + steps));
        Assert.True(result.Passed, result.Failure + "\n" + _out);
    }

    [Fact]
    public void WaitForSettled_lets_the_screen_change_finish_and_names_what_never_settles()
    {
        // The block disposes the first runner before the second one is created.
        using (var runner = Runner())
        {
            // The second screen opens half a second after the tap; only the settled wait gives it that.
            var result = runner.Run(FlowParser.Parse("- launchApp\n- tapOn: Open\n- waitForSettled\n- assertVisible: {text: Second screen, timeout: 0.01}\n"));
            Assert.True(result.Passed, result.Failure + "\n" + _out);
            Assert.Matches(@"settled after \d+ frames", _out.ToString());
        }
        using var stuck = new FlowRunner(new FlowRunnerOptions
        {
            App = new RuntimeOptions { PersistentDataPath = Path.Combine(_dir, "data") },
            StartApp = rt =>
            {
                TwoScreenApp.Start(rt);
                // The handle that Begin returns is dropped without being disposed, so this work
                // counts as in flight until the wait gives up.
                rt.Work.Begin("a request that never ends");
            },
            ScreenshotDir = Path.Combine(_dir, "out"),
            Output = _out,
        });
        var failed = stuck.Run(FlowParser.Parse("- launchApp\n- waitForSettled: {timeout: 0.2}\n"));
        Assert.False(failed.Passed);
        Assert.Contains("step 2 (waitForSettled (at most 0.2 s)): the app did not settle within 0.2 s; still busy: a request that never ends", failed.Failure);
    }

    /// <summary>Never stops by itself, as a playing video does.</summary>
    private sealed class EndlessPlayer : ITicker
    {
        /// <summary>
        /// Being active all the time, this ticker would hold up a wait for all tickers to stop
        /// until its time limit.
        /// </summary>
        public bool IsActive => true;

        public void Tick() { }
    }

    [Fact]
    public void A_screenshot_waits_for_a_running_tween_but_not_for_a_player_that_never_stops()
    {
        float slid = 0;
        using var runner = new FlowRunner(new FlowRunnerOptions
        {
            App = new RuntimeOptions { PersistentDataPath = Path.Combine(_dir, "data") },
            StartApp = rt =>
            {
                TwoScreenApp.Start(rt);
                rt.AddTicker(new EndlessPlayer());
                // The tween starts with the app and moves slid from 0 to 1 in half a second, so
                // the screenshot step finds it still running.
                Tween.To(() => slid, v => slid = v, 1f, 0.5f);
            },
            ScreenshotDir = Path.Combine(_dir, "out"),
            Output = _out,
        });
        var result = runner.Run(FlowParser.Parse("- launchApp\n- takeScreenshot: shot\n"));

        Assert.True(result.Passed, result.Failure + "\n" + _out);
        // Exact equality holds only if the tween has reached its end value; a picture taken midway
        // would leave slid below 1.
        Assert.Equal(1f, slid);
        // Half a second for the tween, not the three seconds the player would have cost.
        Assert.True(Time.UnscaledTime < 1.5, $"{Time.UnscaledTime:0.00} s of app time");
    }

    public void Dispose()
    {
        // A file that is still open makes the delete throw an IOException; the folder is then left
        // behind and the test keeps its result. Other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
