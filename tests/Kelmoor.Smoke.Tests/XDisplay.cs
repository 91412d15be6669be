using System.Diagnostics;
using System.Globalization;

namespace Kelmoor.Smoke.Tests;

/// <summary>A private Xvfb display on the first free number, with the X tools the smoke test and benchmarks use.</summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process _xvfb;

    private XDisplay(Process xvfb, string display)
    {
        _xvfb = xvfb;
        Name = display;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb; null (with the reason) when it cannot run here.</summary>
    public static XDisplay? TryStart(int width, int height, out string reason)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display and writes its number to the given descriptor.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            reason = $"Xvfb cannot be started ({e.Message})";
            return null;
        }
        var err = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(2000);
            reason = "Xvfb did not start: " + (err.IsCompleted ? err.Result.Trim() : "no display number after 15 s");
            return null;
        }
        reason = "";
        return new XDisplay(p, ":" + n);
    }

    /// <summary>Runs an X tool on this display; returns its exit code and standard output.</summary>
    public (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + (p.ExitCode != 0 ? stderr.Result : ""));
    }

    /// <summary>The first window with this title, waiting up to the timeout; null when none appears.</summary>
    public string? FindWindow(string title, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var (code, output) = Run("xdotool", "search", "--name", "^" + title + "$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The window's position and size on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window);
        var v = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(kv => kv.Length == 2)
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return (v["X"], v["Y"], v["WIDTH"], v["HEIGHT"]);
    }

    /// <summary>Grabs a screen region to a PNG with ffmpeg.</summary>
    public void Capture(string path, (int X, int Y, int Width, int Height) r)
    {
        var (code, output) = Run("ffmpeg", "-nostdin", "-hide_banner", "-loglevel", "error", "-f", "x11grab",
            "-video_size", $"{r.Width}x{r.Height}", "-i", $"{Name}.0+{r.X},{r.Y}", "-frames:v", "1", "-y", path);
        if (code != 0) throw new InvalidOperationException("ffmpeg could not grab the screen: " + output);
    }

    /// <summary>A press and release at a window point, held briefly as a finger or mouse would.</summary>
    public void Click(string window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>Presses and releases a key in the window under the pointer, held briefly.</summary>
    public void Key(string key)
    {
        Run("xdotool", "keydown", key);
        Thread.Sleep(120);
        Run("xdotool", "keyup", key);
    }

    public void Dispose()
    {
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
