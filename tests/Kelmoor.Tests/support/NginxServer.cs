using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelmoor.Tests.Support;

/// <summary>A real nginx on a loopback port, run as the test user on a generated nginx.conf, with its own prefix folder.</summary>
public sealed class NginxServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _errors = new();

    private NginxServer(Process process, string prefix)
    {
        _process = process;
        Prefix = prefix;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public string Prefix { get; }

    public string AccessLog => Path.Combine(Prefix, "logs", "access.log");

    /// <summary>The nginx program: on PATH or in the sbin folders that a user's PATH may lack. Fails (never skips) when missing.</summary>
    public static string Program()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(["/usr/sbin", "/usr/local/sbin", "/sbin"]);
        return folders.Select(f => Path.Combine(f, "nginx")).FirstOrDefault(File.Exists)
            ?? throw new Xunit.Sdk.XunitException("nginx is not installed: ./test.sh installs it (apt-get install nginx); these tests need a real nginx.");
    }

    /// <summary>A loopback port that was free a moment ago.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Starts nginx in the foreground on the configuration and waits until it answers on the port.</summary>
    public static async Task<NginxServer> StartAsync(string conf, string prefix, int port)
    {
        Directory.CreateDirectory(Path.Combine(prefix, "logs"));
        // The generated conf buffers its access log; tests read each request as soon as it was answered.
        var text = File.ReadAllText(conf);
        var buffered = System.Text.RegularExpressions.Regex.Match(text, @"access_log logs/access\.log[^;]*;");
        if (buffered.Success && buffered.Value != "access_log logs/access.log;")
        {
            conf = Path.Combine(prefix, "nginx-unbuffered-log.conf");
            File.WriteAllText(conf, text.Replace(buffered.Value, "access_log logs/access.log;"));
        }
        // Running as root (CI), nginx would hand the workers to "nobody", who cannot read a private temp folder.
        var global = "daemon off; master_process on;" + (Environment.UserName == "root" ? " user root;" : "");
        var start = new ProcessStartInfo(Program(), ["-p", prefix + "/", "-c", conf, "-e", "stderr", "-g", global])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var server = new NginxServer(Process.Start(start)!, prefix);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            if (server._process.HasExited)
                throw new Xunit.Sdk.XunitException($"nginx stopped at once (exit {server._process.ExitCode}): {server.Errors}");
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return server;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
    }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>Access log lines as (method, path and query, status).</summary>
    public IReadOnlyList<(string Method, string Target, int Status)> Requests()
    {
        if (!File.Exists(AccessLog)) return [];
        using var stream = new FileStream(AccessLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var result = new List<(string, string, int)>();
        while (reader.ReadLine() is { } line)
        {
            // 127.0.0.1 - - [date] "GET /path HTTP/1.1" 200 1234 "-" "agent"
            var quoted = line.Split('"');
            if (quoted.Length < 3) continue;
            var request = quoted[1].Split(' ');
            var status = quoted[2].Trim().Split(' ')[0];
            if (request.Length >= 2 && int.TryParse(status, out var code)) result.Add((request[0], request[1], code));
        }
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // SIGQUIT is nginx's graceful stop; Kill stays the fallback.
            Kill(_process.Id, 3);
            if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
