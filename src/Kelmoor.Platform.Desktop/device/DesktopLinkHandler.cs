using System.Diagnostics;

namespace Kelmoor.Platform.Desktop;

/// <summary>Hands checked addresses to the desktop's opener (xdg-open) as one argument, never through a shell.</summary>
public sealed class DesktopLinkHandler : ILinkHandler
{
    /// <summary>The opener program; found on PATH when it is a bare name.</summary>
    public string Opener { get; init; } = "xdg-open";

    /// <summary>Addresses handed to the opener, in order.</summary>
    public List<string> Opened { get; } = new();

    public bool OpenURL(string url)
    {
        var checkedUrl = LinkAddress.Check(url, out var reason);
        if (checkedUrl == null)
        {
            Log.Error($"Refused to open the address \"{url}\": {reason}.");
            return false;
        }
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
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                if (p.ExitCode != 0) Log.Warning($"{Opener} ended with code {p.ExitCode} for {checkedUrl}.");
                p.Dispose();
            };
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
