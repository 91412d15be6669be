using System.Diagnostics;
using System.Text;

namespace Kelmoor.MediaGen.Encode;

/// <summary>Runs ffmpeg, ffprobe and espeak-ng as child processes: arguments as a list, never through a shell.</summary>
public static class Tool
{
    /// <summary>The common start of every ffmpeg call.</summary>
    public static readonly string[] FfmpegQuiet = ["-nostdin", "-hide_banner", "-loglevel", "error"];

    public sealed class ToolFailed(string message) : Exception(message);

    /// <summary>
    /// Runs <paramref name="program"/>; <paramref name="feed"/> writes its stdin (then it is closed). stdout is
    /// returned, stderr drained and reported when the exit code is not zero.
    /// </summary>
    public static async Task<string> RunAsync(string program, IEnumerable<string> args, Func<Stream, Task>? feed = null, CancellationToken ct = default)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = new Process { StartInfo = psi };
        try
        {
            process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ToolFailed($"{program} could not start ({e.Message}); is it installed?");
        }
        var stdout = process.StandardOutput.ReadToEndAsync(ct);
        var stderr = process.StandardError.ReadToEndAsync(ct);
        Exception? feedError = null;
        try
        {
            if (feed != null) await feed(process.StandardInput.BaseStream);
        }
        catch (IOException e)
        {
            // The child closed its input early; its exit code and stderr say why.
            feedError = e;
        }
        catch
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
        finally
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
        }
        try
        {
            await process.WaitForExitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw;
        }
        var err = await stderr;
        var output = await stdout;
        if (process.ExitCode != 0 || feedError != null)
            throw new ToolFailed($"{program} failed (exit {process.ExitCode}): {Trim(err)}{(feedError != null ? $" [input: {feedError.Message}]" : "")}");
        return output;
    }

    public static Task<string> FfmpegAsync(IEnumerable<string> args, Func<Stream, Task>? feed = null, CancellationToken ct = default) =>
        RunAsync("ffmpeg", FfmpegQuiet.Concat(args), feed, ct);

    static string Trim(string s)
    {
        s = s.Trim();
        return s.Length > 2000 ? s[..2000] + "…" : s;
    }
}
