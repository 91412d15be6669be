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

    /// <summary>Seconds (app time and wall time both) that waitForSettled waits for the app to come to rest, unless the step says.</summary>
    public float SettleTimeout { get; init; } = 30f;

    /// <summary>Where each step is printed.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}

/// <summary>How a flow ended: the failed step's reason and the screenshot of that moment, or success.</summary>
public sealed record FlowResult(bool Passed, string? Failure, string? FailureScreenshot, IReadOnlyList<string> Screenshots);

/// <summary>Runs flows against the app on a headless host; stops at the first failed step.</summary>
public sealed class FlowRunner(FlowRunnerOptions options) : IDisposable
{
    internal FlowRunnerOptions Options => options;

    /// <summary>Screenshots taken by the flow that runs.</summary>
    internal List<string> Screenshots { get; } = new();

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
        Screenshots.Clear();
        var o = options.Output;
        o.WriteLine($"Flow {flow.Name} ({flow.Source})");
        var stack = new List<string> { Path.GetFullPath(flow.Source) };
        try
        {
            RunSteps(flow, baseDir ?? Directory.GetCurrentDirectory(), "", stack);
        }
        catch (FlowStepFailed f)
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
            return new FlowResult(false, $"step {f.Label} ({f.Step}): {f.Message}", shot, Screenshots.ToList());
        }
        o.WriteLine($"PASSED {flow.Name}");
        return new FlowResult(true, null, null, Screenshots.ToList());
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
                step.Run(new FlowContext(this, flow, baseDir, label, step, stack));
            }
            catch (FlowStepFailed)
            {
                throw;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new FlowStepFailed(label, step.Describe(), $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    internal void RunNested(string file, Flow parent, string baseDir, string label, List<string> stack, Func<string, Exception> fail, IReadOnlyDictionary<string, string>? env = null)
    {
        var path = Path.GetFullPath(Path.Combine(baseDir, file));
        if (stack.Contains(path))
        {
            throw fail("the flows run each other in a circle: " + string.Join(" -> ", stack.Append(path).Select(Path.GetFileName)));
        }
        Flow sub;
        var inherited = parent.Env;
        if (env is { Count: > 0 })
        {
            var merged = new Dictionary<string, string>(parent.Env);
            foreach (var (k, v) in env) merged[k] = v;
            inherited = merged;
        }
        try { sub = FlowParser.ParseFile(path, inherited); }
        catch (FlowFormatException e) { throw fail(e.Message); }
        stack.Add(path);
        try { RunSteps(sub, Path.GetDirectoryName(path)!, label + ".", stack); }
        finally { stack.RemoveAt(stack.Count - 1); }
    }

    internal void Launch(bool clearState, Func<string, Exception> fail)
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

    private void ClearState(Func<string, Exception> fail)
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

    private static string FileStem(string source)
    {
        var stem = Path.GetFileNameWithoutExtension(source);
        return Regex.Replace(stem.Length == 0 ? "flow" : stem, @"[^\w.-]", "_");
    }

    /// <summary>Ends the app as closing it would: focus loss first, so saves happen.</summary>
    public void Dispose() => StopApp();

}
