/*
 * Compares nginx serving a static export with the live content server, both reading the same
 * copied media folder. Run prepares a temporary folder, starts both servers as child processes and
 * has Load drive each with wrk. Load brackets the measured run with CpuSeconds readings, and Parse
 * turns wrk's text into a Result. The servers must be listening before the first load, and both
 * are stopped before the folder is deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelmoor.ContentServer;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>
/// Requests per second, latency and server CPU per request of the trail list reply and of a 1 MB picture: nginx on a
/// static export against the content server, on this machine in the same run, each driven by wrk (which can saturate
/// nginx, unlike a .NET load loop) with a fixed number of connections. Every load is bounded in time and goes to
/// loopback only.
/// </summary>
public static class PublishBench
{
    /// <summary>
    /// Returns 2 for a bad option, 1 when a tool is missing or the set-up fails, and otherwise the
    /// verdict on the goals.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = Arg(args, "--seconds", 5);
        int connections = (int)Arg(args, "--connections", 32);
        int rounds = (int)Arg(args, "--rounds", 2);
        // The generated conf buffers its access log; "per-request" and "off" show what that saves and what logging costs.
        var accessLog = args.SkipWhile(a => a != "--access-log").Skip(1).FirstOrDefault() ?? "as-generated";
        if (accessLog is not ("as-generated" or "per-request" or "off"))
        {
            Console.Error.WriteLine("publish: --access-log takes as-generated, per-request or off");
            return 2;
        }
        // Looks at fixed paths and not at PATH, so a wrk installed elsewhere is not found.
        var wrk = new[] { "/usr/bin/wrk", "/usr/local/bin/wrk" }.FirstOrDefault(File.Exists);
        if (wrk == null)
        {
            Console.Error.WriteLine("publish: wrk is not installed (apt-get install wrk; ./test.sh installs it).");
            return 1;
        }
        string nginx;
        try
        {
            nginx = new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException("nginx is not installed (apt-get install nginx; ./test.sh installs it).");
        }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine("publish: " + e.Message);
            return 1;
        }

        var work = Directory.CreateTempSubdirectory("kelmoor-bench-publish-").FullName;
        // Declared outside the try, so that the finally block can stop whichever of the two was
        // started.
        Process? nginxProcess = null;
        Process? liveProcess = null;
        try
        {
            var demo = DemoFolder.Find() ?? throw new DirectoryNotFoundException("No demo folder above " + AppContext.BaseDirectory);
            // The demo media plus one picture of about 1 MB, served by both.
            var media = Path.Combine(work, "media");
            // A copy, because the benchmark adds its own picture and the demo folder must stay as
            // it is.
            CopyTree(Path.Combine(demo, "media"), media);
            var picture = Path.Combine(media, "images", "bench-1mb.jpg");
            WritePicture(picture, 1_000_000);

            // Read by the export alone; the live server gets the same media folder on its command
            // line.
            var source = new ContentServerOptions { MediaRoot = media, EnableAdmin = false };
            // The content server runs as its own process, as it would serve, so that its CPU time is its own.
            var serverDll = Path.Combine(AppContext.BaseDirectory, "Kelmoor.ContentServer.dll");
            // Port 0 lets the system pick a port, which is then known from the server's output.
            liveProcess = Process.Start(new ProcessStartInfo("dotnet", [serverDll, "--port", "0", "--media", media])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            // The first output line is the server's address, so reading it also waits until the
            // server is up. Null means the output closed without a line; no line within 60 s
            // throws a TimeoutException, caught below.
            var baseUrl = liveProcess.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult()
                ?? throw new IOException("The content server stopped: " + liveProcess.StandardError.ReadToEnd());
            var liveOrigin = new Uri(baseUrl).GetLeftPart(UriPartial.Authority);
            // Chosen before the export because the origin goes into it; nginx is later awaited and
            // loaded on this same port.
            int port = FreePort();
            var export = SiteExport.Run(new ExportOptions
            {
                Source = source,
                OutRoot = Path.Combine(work, "publish"),
                Origin = $"http://127.0.0.1:{port}",
            });
            // The conf's log path is relative, so nginx needs a prefix folder with a logs folder
            // inside. Parent steps back from logs to that prefix.
            var prefix = Directory.CreateDirectory(Path.Combine(work, "prefix", "logs")).Parent!.FullName;
            var conf = Path.Combine(work, "publish", SiteExport.CurrentLink, "nginx.conf");
            if (accessLog != "as-generated")
            {
                var text = File.ReadAllText(conf);
                // Matches the directive up to its semicolon, so the buffering options after the
                // path are replaced with it.
                var generated = System.Text.RegularExpressions.Regex.Match(text, @"access_log logs/access\.log[^;]*;");
                // Stops here rather than measure an unchanged conf under the wrong label.
                if (!generated.Success) throw new IOException("The generated conf has no access_log line to change.");
                // The changed conf is a new file in the work folder; the export stays as
                // generated.
                conf = Path.Combine(work, "nginx-bench.conf");
                File.WriteAllText(conf, text.Replace(generated.Value, accessLog == "off" ? "access_log off;" : "access_log logs/access.log;"));
            }
            // In the foreground nginx stays the process started here, so its id can be used to
            // read CPU time and to stop it. Started by root, its workers would switch to another
            // user, who can't read the private temporary folder.
            var global = "daemon off;" + (Environment.UserName == "root" ? " user root;" : "");
            nginxProcess = Process.Start(new ProcessStartInfo(nginx,
                ["-p", prefix + "/", "-c", conf, "-e", "stderr", "-g", global])
            {
                RedirectStandardError = true,
            })!;
            WaitForPort(port, nginxProcess);

            var nginxOrigin = $"http://127.0.0.1:{port}";
            var targets = new (string Label, string Path)[]
            {
                ("trails.php reply", "/webservices/trails.php?lang_id=1"),
                ($"{new FileInfo(picture).Length / 1e6:0.00} MB picture", "/media/images/bench-1mb.jpg"),
            };
            // wrk's threads share the cores with nginx's workers: too few and wrk, not nginx, is what runs out.
            int threads = (int)Arg(args, "--threads", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
            Console.WriteLine($"{Environment.ProcessorCount} cores; wrk with {threads} threads and {connections} connections; {seconds:0} s per measurement after 1 s of warm-up; best of {rounds} rounds; " +
                $"nginx {NginxVersion(nginx)} (worker_processes auto, access log {accessLog}) against the content server (Kestrel, its own process), both on loopback.");
            Console.WriteLine($"{"reply",-20} {"server",-15} {"requests",9} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"MB/s",8} {"server CPU µs/req",18}");
            foreach (var (label, path) in targets)
            {
                var results = new List<(Result Best, double CpuPerRequest)>();
                // The order matters: the comparison below takes results[0] as nginx and results[1]
                // as the content server.
                foreach (var (name, origin, process) in new[] { ("nginx (export)", nginxOrigin, nginxProcess), ("content server", liveOrigin, liveProcess) })
                {
                    Result? best = null;
                    for (int round = 0; round < rounds; round++)
                    {
                        var r = Load(wrk, origin + path, threads, connections, seconds, () => CpuSeconds(process.Id));
                        // The whole Result of the fastest round is kept, so rate, latency and CPU
                        // time belong to the same run. At least one round is needed, or best stays
                        // null.
                        if (best == null || r.PerSecond > best.PerSecond) best = r;
                    }
                    // Microseconds of CPU per request: 2.5 s over 500,000 requests is 5. No
                    // requests gives NaN instead of a division by zero.
                    double perRequest = best!.Requests == 0 ? double.NaN : best.ServerCpuSeconds * 1e6 / best.Requests;
                    results.Add((best, perRequest));
                    Console.WriteLine($"{label,-20} {name,-15} {best.Requests,9} {best.PerSecond,9:0} {best.P50,8:0.00} {best.P99,8:0.00} {best.MegabytesPerSecond,8:0} {perRequest,18:0.0}");
                    if (best.Failures > 0) Console.WriteLine($"  {best.Failures} requests failed");
                }
                // Both are nginx over content server, so a higher speed and a lower CPU share are
                // better: 40,000 against 16,000 requests per second is 2.5x.
                double speed = results[0].Best.PerSecond / results[1].Best.PerSecond, cpuShare = results[0].CpuPerRequest / results[1].CpuPerRequest;
                // Goal: nginx serves at least twice the requests per second at most half the CPU per request.
                Console.WriteLine($"  nginx: {speed:0.0}x the requests per second ({Goals.AtLeast(label + " speed-up", speed, 2, "0.0")}), " +
                    $"{cpuShare:0.00}x the CPU per request ({Goals.AtMost(label + " CPU share", cpuShare, 0.5)})");
            }
            Console.WriteLine($"Export: {export.Replies} replies, {export.Files} files in {export.Release}");
            return Goals.Verdict("publish");
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or ContentException or ExportException or TimeoutException)
        {
            Console.Error.WriteLine("publish: " + e.Message);
            return 1;
        }
        finally
        {
            // The pattern also covers a process that was never started. The whole tree is killed
            // because nginx's workers are children, and the wait keeps them from writing to the
            // folder while it is deleted.
            if (nginxProcess is { HasExited: false })
            {
                nginxProcess.Kill(entireProcessTree: true);
                nginxProcess.WaitForExit();
            }
            if (liveProcess is { HasExited: false })
            {
                liveProcess.Kill(entireProcessTree: true);
                liveProcess.WaitForExit();
            }
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The figures of one measured wrk run: latencies in milliseconds, megabytes of 1,000,000
    /// bytes, and CPU seconds of the server, not of wrk.
    /// </summary>
    private sealed record Result(long Requests, double PerSecond, double P50, double P99, double MegabytesPerSecond, long Failures,
        double ServerCpuSeconds);

    /// <summary>One wrk run after a second of warm-up, with the server's CPU seconds over the measured run.</summary>
    private static Result Load(string wrk, string url, int threads, int connections, double seconds, Func<double> serverCpu)
    {
        RunWrk(wrk, url, threads, connections, 1); // warm-up: connections open, code paths jitted, files in the page cache
        // Read after the warm-up, so its CPU time is not charged to the measured requests.
        double cpuBefore = serverCpu();
        var output = RunWrk(wrk, url, threads, connections, seconds);
        double cpuAfter = serverCpu();
        return Parse(output, seconds, cpuAfter - cpuBefore);
    }

    /// <summary>
    /// Runs wrk once and returns its report. The duration goes over as whole seconds of at least 1,
    /// so 0.4 becomes 1s.
    /// </summary>
    private static string RunWrk(string wrk, string url, int threads, int connections, double seconds)
    {
        var start = new ProcessStartInfo(wrk, ["-t", threads.ToString(), "-c", connections.ToString(), "-d", $"{Math.Max(1, (int)Math.Round(seconds))}s", "--latency", url])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start) ?? throw new IOException("wrk did not start");
        // Read in the background, so that a full error pipe can't block wrk while its standard
        // output is being read.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 30)))
        {
            process.Kill();
            throw new TimeoutException("wrk did not finish");
        }
        // The text of both streams goes into the message, which Run prints before it returns 1.
        if (process.ExitCode != 0) throw new IOException($"wrk failed ({process.ExitCode}): {errors.Result}{output}");
        return output;
    }

    /// <summary>wrk's report: "N requests in 5.00s, X MB read", the latency distribution, "Non-2xx or 3xx responses: N", "Socket errors: …".</summary>
    private static Result Parse(string report, double seconds, double cpu)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // For "150000 requests in 5.01s, 1.20GB read" the groups are 150000, 5.01, s, 1.20 and GB.
        // That gives about 29,940 requests and 257 MB per second.
        var total = System.Text.RegularExpressions.Regex.Match(report, @"(\d+) requests in ([\d.]+)(m?s), ([\d.]+)([KMG]?B) read");
        if (!total.Success) throw new IOException("wrk's report has no request count: " + report);
        long requests = long.Parse(total.Groups[1].Value, inv);
        double elapsed = double.Parse(total.Groups[2].Value, inv) * (total.Groups[3].Value == "ms" ? 0.001 : 1);
        // wrk's units are powers of 1024, so they are turned into bytes first; the result is then
        // divided by 1e6 for decimal megabytes.
        double read = double.Parse(total.Groups[4].Value, inv) * total.Groups[5].Value switch { "KB" => 1024, "MB" => 1048576, "GB" => 1073741824, _ => 1 };
        // Finds one percentile of the latency table and converts it to milliseconds: 650us gives
        // 0.65 and 1.20s gives 1200. A percentile that is not in the report gives NaN.
        double Latency(string p)
        {
            var m = System.Text.RegularExpressions.Regex.Match(report, $@"\s{p}%\s+([\d.]+)(us|ms|s)");
            if (!m.Success) return double.NaN;
            double v = double.Parse(m.Groups[1].Value, inv);
            return m.Groups[2].Value switch { "us" => v / 1000, "s" => v * 1000, _ => v };
        }
        // wrk prints the two failure lines only when there is something to count, so a missing
        // line means zero.
        long failures = 0;
        var non2xx = System.Text.RegularExpressions.Regex.Match(report, @"Non-2xx or 3xx responses: (\d+)");
        if (non2xx.Success) failures += long.Parse(non2xx.Groups[1].Value, inv);
        var socket = System.Text.RegularExpressions.Regex.Match(report, @"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)");
        if (socket.Success) for (int g = 1; g <= 4; g++) failures += long.Parse(socket.Groups[g].Value, inv);
        // Falls back to the requested duration, so the rates below are not divided by zero.
        if (elapsed <= 0) elapsed = seconds;
        return new Result(requests, requests / elapsed, Latency("50"), Latency("99"), read / elapsed / 1e6, failures, cpu);
    }

    /// <summary>A real JPEG of about the given size: coloured noise, which does not compress.</summary>
    private static void WritePicture(string file, long target)
    {
        // A fixed seed, so each run draws the same noise and the picture stays comparable between
        // runs.
        var random = new Random(18);
        int side = 400;
        byte[] jpeg = [];
        for (int attempt = 0; attempt < 12; attempt++)
        {
            using var bitmap = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Opaque);
            var pixels = new byte[side * side * 4];
            random.NextBytes(pixels);
            // Every fourth byte is alpha; it is set to full to match the bitmap's opaque type.
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            // One copy for all rows works because a row of 4-byte pixels has no padding.
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
            jpeg = data.ToArray();
            // Within 5 percent is close enough: for 1,000,000 bytes, less than 50,000 off.
            if (Math.Abs(jpeg.Length - target) < target / 20) break;
            // The size of noise grows with the area, so the side grows with the square root:
            // 250,000 bytes at side 400 lead to side 800 for 1,000,000.
            side = (int)(side * Math.Sqrt(target / (double)jpeg.Length));
        }
        // After twelve attempts the last picture is written even if it is not within the
        // tolerance.
        File.WriteAllBytes(file, jpeg);
    }

    /// <summary>User and system CPU seconds of a process and its children that are still running (nginx's workers).</summary>
    private static double CpuSeconds(int pid)
    {
        double ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // The folders of /proc that are not numbers don't belong to processes.
            if (!int.TryParse(Path.GetFileName(dir), out var id)) continue;
            string stat;
            try
            {
                // A process can end between the listing and this read; it is then skipped.
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue;
            }
            // pid (comm) state ppid … utime(14) stime(15): fields after the closing parenthesis.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Field 3 is at index 0, so the parent id, field 4, is at index 1, and fields 14 and
            // 15 are at 11 and 12. Direct children are counted, but not their children.
            if (id != pid && fields[1] != pid.ToString()) continue;
            ticks += double.Parse(fields[11]) + double.Parse(fields[12]);
        }
        // 250 ticks are 2.5 s. A child that ends takes its ticks out of the sum, so a difference
        // of two readings needs the same workers alive at both.
        return ticks / 100.0; // USER_HZ
    }

    /// <summary>
    /// The folders are made first because File.Copy does not create them. The target must not hold
    /// the files yet, as copying does not overwrite.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is closed on return,
    /// so that nginx can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Tries to connect every 50 ms for up to 20 s and returns at the first success, so no load
    /// starts before nginx accepts connections.
    /// </summary>
    private static void WaitForPort(int port, Process process)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            // Checked before each attempt, so a conf that nginx rejects shows nginx's own message
            // at once instead of a timeout.
            if (process.HasExited) throw new IOException("nginx stopped at once: " + process.StandardError.ReadToEnd());
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("nginx did not listen on port " + port);
    }

    /// <summary>
    /// nginx writes its version to standard error, so that stream is read; the fixed text in front
    /// is removed, and anything after the number stays.
    /// </summary>
    private static string NginxVersion(string nginx)
    {
        using var p = Process.Start(new ProcessStartInfo(nginx, "-v") { RedirectStandardError = true })!;
        var text = p.StandardError.ReadToEnd().Trim();
        p.WaitForExit();
        return text.Replace("nginx version: nginx/", "");
    }

    /// <summary>
    /// A missing, last or unreadable value gives the fallback without a message. Numbers are read
    /// with a decimal point whatever the locale.
    /// </summary>
    private static double Arg(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
