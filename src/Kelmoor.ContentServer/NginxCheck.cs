using System.Diagnostics;

namespace Kelmoor.ContentServer;

/// <summary>Runs `nginx -t` on a written configuration when nginx is installed, so an export never switches in a conf nginx refuses.</summary>
internal static class NginxCheck
{
    public static string? Program() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin", "/sbin"])
            .Select(folder => Path.Combine(folder, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>Throws <see cref="ExportException"/> with nginx's own words when it refuses the configuration; does nothing without nginx.</summary>
    public static void Test(string conf, string prefix)
    {
        if (Program() is not { } nginx) return;
        Directory.CreateDirectory(Path.Combine(prefix, "logs"));
        var start = new ProcessStartInfo(nginx, ["-t", "-q", "-p", prefix.TrimEnd('/') + "/", "-c", conf, "-e", "stderr"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start) ?? throw new ExportException("nginx -t could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new ExportException("nginx -t did not finish in 30 s; the live release is unchanged.");
        }
        if (process.ExitCode != 0)
            throw new ExportException($"nginx -t refuses the written nginx.conf, the live release is unchanged: {(errors + output.Result).Trim()}");
    }
}
