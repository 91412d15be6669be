using System.Diagnostics;

namespace Kelmoor.Platform.Desktop;

/// <summary>Hands checked addresses to the desktop's opener (xdg-open) as one argument, never through a shell.</summary>
public sealed class DesktopLinkHandler : ILinkHandler
{
    /// <summary>The opener program; found on PATH when it is a bare name.</summary>
    public string Opener { get; init; } = "xdg-open";

    /// <summary>Addresses handed to the opener, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>How long <see cref="OpenURLAsync"/> waits for the opener's answer, in seconds of wall time; an opener still
    /// running then has handed the address on (some stay until the program they started ends).</summary>
    public double AnswerSeconds { get; init; } = 5;

    public bool OpenURL(string url) => Start(url, false, out _, out _);

    /// <summary>Starts the opener and waits for its exit code: xdg-open that finds no program for the address ends with a
    /// code other than 0, and the address was not opened.</summary>
    public async Task<bool> OpenURLAsync(string url)
    {
        if (!Start(url, true, out var p, out var checkedUrl)) return false;
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(AnswerSeconds));
        try { await p!.WaitForExitAsync(wait.Token).ConfigureAwait(true); }
        catch (OperationCanceledException)
        {
            p!.Exited += (_, _) => p.Dispose();
            if (p.HasExited) p.Dispose();
            return true;
        }
        int code = p.ExitCode;
        p.Dispose();
        if (code == 0) return true;
        Opened.Remove(checkedUrl);
        Log.Error($"Can't open {checkedUrl}: {Opener} ended with code {code}.");
        return false;
    }

    private bool Start(string url, bool keep, out Process? started, out string checkedAddress)
    {
        started = null;
        checkedAddress = "";
        var checkedUrl = LinkAddress.Check(url, out var reason);
        if (checkedUrl == null)
        {
            Log.Error($"Refused to open the address \"{url}\": {reason}.");
            return false;
        }
        checkedAddress = checkedUrl;
        var opener = ProgramPath.Find(Opener);
        if (opener == null)
        {
            Log.Error($"Can't open {checkedUrl}: {Opener} is not installed.");
            return false;
        }
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(checkedUrl);
        try
        {
            var p = Process.Start(psi);
            if (p == null)
            {
                Log.Error($"Can't open {checkedUrl}: {opener} did not start.");
                return false;
            }
            // Drain both streams so a chatty browser never blocks on a full pipe.
            p.StandardOutput.ReadToEndAsync().Forget("DesktopLinkHandler.ReadToEndAsync");
            p.StandardError.ReadToEndAsync().Forget("DesktopLinkHandler.ReadToEndAsync");
            p.EnableRaisingEvents = true;
            // A kept process is the caller's to read and dispose.
            if (!keep) p.Exited += (_, _) =>
            {
                if (p.ExitCode != 0) Log.Warning($"{Opener} ended with code {p.ExitCode} for {checkedUrl}.");
                p.Dispose();
            };
            started = p;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Error($"Can't open {checkedUrl}: {e.Message}");
            return false;
        }
        Opened.Add(checkedUrl);
        Log.Info("Opened " + checkedUrl);
        return true;
    }
}

/// <summary>Finds a program on PATH.</summary>
public static class ProgramPath
{
    public static string? Find(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
