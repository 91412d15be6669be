using System.Text.RegularExpressions;

namespace Kelmoor.Platform.Flows;

public sealed class FlowRunnerOptions
{
    /// <summary>The app's runtime options: data folder, preference file, screen size.</summary>
    public required RuntimeOptions App { get; init; }

    /// <summary>Starts the app on a fresh runtime (renderer, services, scenes, first scene).</summary>
    public required Action<Runtime> StartApp { get; init; }

    /// <summary>Where takeScreenshot and failure screenshots go.</summary>
    public string ScreenshotDir { get; init; } = Path.Combine("flows", "out");

    /// <summary>App seconds that tapOn, assertVisible and assertNotVisible keep polling.</summary>
    public float DefaultTimeout { get; init; } = 5f;

    /// <summary>Where each step is printed.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}

/// <summary>How a flow ended: the failed step's reason and the screenshot of that moment, or success.</summary>
public sealed record FlowResult(bool Passed, string? Failure, string? FailureScreenshot, IReadOnlyList<string> Screenshots);

/// <summary>Runs flows against the app on a headless host; stops at the first failed step.</summary>
public sealed class FlowRunner(FlowRunnerOptions options) : IDisposable
{
    private readonly List<string> _screenshots = new();

    /// <summary>The app under test, once a flow has launched it.</summary>
    public HeadlessHost? Host { get; private set; }

    public FlowResult RunFile(string path)
    {
        Flow flow;
        try { flow = FlowParser.ParseFile(path); }
        catch (FlowFormatException e)
        {
            options.Output.WriteLine($"FAILED {e.Message}");
            return new FlowResult(false, e.Message, null, []);
        }
        return Run(flow, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Runs a parsed flow; runFlow paths are taken relative to <paramref name="baseDir"/> (the current folder when null).</summary>
    public FlowResult Run(Flow flow, string? baseDir = null)
    {
        _screenshots.Clear();
        var o = options.Output;
        o.WriteLine($"Flow {flow.Name} ({flow.Source})");
        var stack = new List<string> { Path.GetFullPath(flow.Source) };
        try
        {
            RunSteps(flow, baseDir ?? Directory.GetCurrentDirectory(), "", stack);
        }
        catch (StepFailed f)
        {
            o.WriteLine($"     FAILED: {f.Message}");
            string? shot = null;
            if (Host != null)
            {
                shot = Path.Combine(options.ScreenshotDir, FileStem(flow.Source) + "-failed.png");
                try
                {
                    Host.Screenshot(shot);
                    o.WriteLine($"     screenshot: {shot}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    o.WriteLine($"     (no screenshot: {e.Message})");
                    shot = null;
                }
            }
            o.WriteLine($"FAILED {flow.Name} at step {f.Label}: {f.Message}");
            return new FlowResult(false, $"step {f.Label} ({f.Step}): {f.Message}", shot, _screenshots.ToList());
        }
        o.WriteLine($"PASSED {flow.Name}");
        return new FlowResult(true, null, null, _screenshots.ToList());
    }

    private void RunSteps(Flow flow, string baseDir, string prefix, List<string> stack)
    {
        string indent = new(' ', 2 + prefix.Count(c => c == '.') * 2);
        for (int i = 0; i < flow.Steps.Count; i++)
        {
            var step = flow.Steps[i];
            string label = prefix + (i + 1);
            options.Output.WriteLine($"{indent}{label}. {step.Describe()}");
            try
            {
                Execute(step, flow, baseDir, label, stack);
            }
            catch (StepFailed)
            {
                throw;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new StepFailed(label, step.Describe(), $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Execute(FlowStep step, Flow flow, string baseDir, string label, List<string> stack)
    {
        StepFailed Fail(string reason) => new(label, step.Describe(), reason);
        switch (step)
        {
            case LaunchAppStep l:
                Launch(l.ClearState, Fail);
                return;
            case RunFlowStep r:
                RunNested(r, flow, baseDir, label, stack, Fail);
                return;
        }
        var host = Host ?? throw Fail("the app is not running; start the flow with launchApp");
        switch (step)
        {
            case TapOnStep { Text: { } text } t:
            {
                var re = ScreenTexts.WholeText(text);
                float timeout = t.Timeout ?? options.DefaultTimeout;
                if (!host.StepUntil(() => ScreenTexts.Find(host.Runtime, re) != null, timeout))
                {
                    throw Fail($"no visible text matches \"{text}\" after {timeout:0.##} s; {Summary(host)}");
                }
                // As a visitor would, wait for the target to stop moving (screens slide in) before tapping it.
                var last = ScreenTexts.Find(host.Runtime, re)?.Center;
                int still = 0;
                host.StepUntil(() =>
                {
                    var now = ScreenTexts.Find(host.Runtime, re)?.Center;
                    still = now == last ? still + 1 : 0;
                    last = now;
                    return still >= 3;
                }, timeout);
                if (!host.TapText(re)) throw Fail($"\"{text}\" disappeared before it could be tapped; {Summary(host)}");
                return;
            }
            case TapOnStep { Point: { } p }:
                host.TapPercent(p.X, p.Y);
                return;
            case AssertVisibleStep a:
            {
                var re = ScreenTexts.WholeText(a.Text);
                float timeout = a.Timeout ?? options.DefaultTimeout;
                if (!host.StepUntil(() => host.IsTextVisible(re), timeout))
                {
                    throw Fail($"\"{a.Text}\" is not visible after {timeout:0.##} s; {Summary(host)}");
                }
                return;
            }
            case AssertNotVisibleStep a:
            {
                var re = ScreenTexts.WholeText(a.Text);
                float timeout = a.Timeout ?? options.DefaultTimeout;
                if (!host.StepUntil(() => !host.IsTextVisible(re), timeout))
                {
                    throw Fail($"\"{a.Text}\" is still visible after {timeout:0.##} s");
                }
                return;
            }
            case BackStep:
                host.Back();
                return;
            case SwipeStep sw:
                host.Drag(host.PercentToDesign(sw.Start.X, sw.Start.Y), host.PercentToDesign(sw.End.X, sw.End.Y), sw.Seconds);
                return;
            case WaitStep w:
                host.Advance(w.Seconds);
                return;
            case TakeScreenshotStep s:
            {
                var path = Path.Combine(options.ScreenshotDir, s.Name + ".png");
                // Pictures of a screen mid-slide help nobody: let running animations finish first.
                host.StepUntil(() => !host.Runtime.HasActiveTickers, 3f);
                host.Screenshot(path);
                _screenshots.Add(path);
                options.Output.WriteLine($"       -> {path}");
                return;
            }
            default:
                throw Fail("this command cannot run here");
        }
    }

    private void RunNested(RunFlowStep r, Flow parent, string baseDir, string label, List<string> stack, Func<string, StepFailed> fail)
    {
        var path = Path.GetFullPath(Path.Combine(baseDir, r.File));
        if (stack.Contains(path))
        {
            throw fail("the flows run each other in a circle: " + string.Join(" -> ", stack.Append(path).Select(Path.GetFileName)));
        }
        Flow sub;
        try { sub = FlowParser.ParseFile(path, parent.Env); }
        catch (FlowFormatException e) { throw fail(e.Message); }
        stack.Add(path);
        try { RunSteps(sub, Path.GetDirectoryName(path)!, label + ".", stack); }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    private void Launch(bool clearState, Func<string, StepFailed> fail)
    {
        StopApp();
        if (clearState) ClearState(fail);
        try
        {
            Host = HeadlessHost.Launch(options.App, options.StartApp);
            Host.Step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Host?.Dispose();
            Host = null;
            throw fail($"the app failed to start: {e.GetType().Name}: {e.Message}");
        }
    }

    private void ClearState(Func<string, StepFailed> fail)
    {
        var dir = Path.GetFullPath(options.App.PersistentDataPath);
        // A mistyped data folder must not take a home or system folder with it.
        var home = Path.GetFullPath(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string Norm(string p) => Path.TrimEndingDirectorySeparator(p) + Path.DirectorySeparatorChar;
        if (Path.GetPathRoot(dir) == dir || (home.Length > 1 && Norm(home).StartsWith(Norm(dir), StringComparison.Ordinal)))
        {
            throw fail($"refusing to clear {dir}: it is a root or home folder, not an app data folder");
        }
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (options.App.PreferencesPath is { } prefs && File.Exists(prefs)) File.Delete(prefs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw fail($"cannot clear the app state: {e.Message}");
        }
    }

    private void StopApp()
    {
        if (Host == null) return;
        try { Host.Runtime.Shutdown(); }
        finally
        {
            Host.Dispose();
            Host = null;
        }
    }

    private static string Summary(HeadlessHost host)
    {
        var texts = host.VisibleTexts().Select(t => t.Text).Distinct().ToList();
        if (texts.Count == 0) return "no text is visible";
        var shown = texts.Take(20).Select(t => "\"" + (t.Length > 60 ? t[..57] + "..." : t).ReplaceLineEndings(" ") + "\"");
        return "visible: " + string.Join(", ", shown) + (texts.Count > 20 ? $" and {texts.Count - 20} more" : "");
    }

    private static string FileStem(string source)
    {
        var stem = Path.GetFileNameWithoutExtension(source);
        return Regex.Replace(stem.Length == 0 ? "flow" : stem, @"[^\w.-]", "_");
    }

    /// <summary>Ends the app as closing it would: focus loss first, so saves happen.</summary>
    public void Dispose() => StopApp();

    private sealed class StepFailed(string label, string step, string reason) : Exception(reason)
    {
        public string Label { get; } = label;

        public string Step { get; } = step;
    }
}
