/*
 * Times the app's media step against plain download loops, with the same class acting as parent
 * and as child process. Run starts the content server, lets a first app child show which files get
 * fetched, and writes their URLs to a list that the plain loops replay. Measure then starts the
 * children for one latency; each runs Plain or App and prints key=value lines that the parent's
 * Child method reads back. The keys given to Report and those looked up in Measure must therefore
 * stay the same.
 */
using Microsoft.Extensions.Configuration;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kelmoor.ContentServer;
using Kelmoor.Platform;

namespace Kelmoor.Bench;

/// <summary>
/// The first download of the demo media for one language: the app's media step (content load, then listing and fetching
/// every file, pictures re-encoded as PNG) against a plain sequential HttpClient loop that fetches the same files to disk.
/// Each run is a child process with a fresh data folder, so peak memory is its own; the content server runs here.
/// </summary>
public static partial class MediaBench
{
    public static int Run(string[] args)
    {
        // Must come before all other work: the parent starts this same program with --child, and
        // without this branch every child would start a server and children of its own.
        if (args.Contains("--child")) return Child(args);
        if (args.Contains("--offline-map")) return OfflineMapRun(args);
        int runs = (int)Arg(args, "--runs", 3);
        int language = (int)Arg(args, "--language", 0);
        // Server latency per media request (the fault injector's delay), to see the ratio where the network, not the loopback, sets the pace:
        // by default on loopback and at 40 ms, each held to its goal.
        var latencies = (Text(args, "--latency-ms") ?? "0,40").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        string? media = Text(args, "--media");
        // Transfers the app keeps in flight (its Media:Parallel setting); the second plain loop keeps as many.
        int parallel = (int)Arg(args, "--parallel", ApiHandler.MediaParallel);
        ContentServerHost server;
        try
        {
            server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false, MediaRoot = media })).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or ContentException)
        {
            Console.Error.WriteLine("media: the demo content can't be served: " + e.Message);
            return 1;
        }
        // An empty folder would give an empty URL list and ratios without meaning, so the run ends
        // before any child is started.
        if (!Directory.Exists(server.MediaRoot) || !Directory.EnumerateFiles(server.MediaRoot, "*", SearchOption.AllDirectories).Any())
        {
            Console.Error.WriteLine($"media: no media under {server.MediaRoot}; make them with demo/tools/Kelmoor.MediaGen or pass --media DIR.");
            return 1;
        }
        var work = Directory.CreateTempSubdirectory("kelmoor-bench-media-").FullName;
        try
        {
            // A first app run finds the files (and warms the server's file cache); the plain loop fetches exactly those.
            var warm = Child(server, work, "app", "stepped", language, null, parallel);
            // Null means the child failed; Child has already printed the reason.
            if (warm == null) return 1;
            // The log is read before Measure starts, so it holds just the warm run's requests. The
            // logged path has no host, hence the origin in front.
            var urls = server.RequestLog.Entries.Where(e => e.Method == "GET" && e.PathAndQuery.StartsWith("/media/")).Select(e => server.Origin + e.PathAndQuery).ToList();
            var list = Path.Combine(work, "files.txt");
            File.WriteAllLines(list, urls);
            // The sizes come from the files on disk. The URL path is unescaped and loses its first
            // seven characters: /media/images/a%20b.jpg becomes images/a b.jpg under MediaRoot.
            long bytes = urls.Sum(u => new FileInfo(Path.Combine(server.MediaRoot, Uri.UnescapeDataString(new Uri(u).AbsolutePath)["/media/".Length..])).Length);
            foreach (var latency in latencies)
            {
                // The first failed measurement ends the benchmark; tables of earlier latencies are
                // already printed.
                if (!Measure(server, work, list, urls.Count, bytes, language, runs, latency, parallel)) return 1;
            }
            return Goals.Verdict("media");
        }
        finally
        {
            // The server stops before its work folder goes. A folder that can't be deleted is left
            // behind, since that says nothing about the measurement.
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    // Goals: on loopback the app at 60 fps within 1.3 of the plain sequential loop; with latency, within 1.2 of the loop with as many
    // transfers in flight; peak memory within 120 MB.
    private const double LoopbackRatio = 1.3, LatencyRatio = 1.2, PeakMB = 120;

    /// <summary>
    /// Runs the four kinds of child for one latency, prints the table and holds the real-time app
    /// run to its goals. Returns false as soon as one child fails, because medians over fewer runs
    /// would not compare.
    /// </summary>
    private static bool Measure(ContentServerHost server, string work, string list, int files, long bytes, int language, int runs, int latency, int parallel)
    {
        Console.WriteLine($"First download of the demo media, language {language}: {files} files, {bytes / 1e6:0.0} MB, " +
            $"{Environment.ProcessorCount} cores, median of {runs} runs each" + (latency > 0 ? $", {latency} ms of server latency per file" : ", loopback"));

        // This label is both the row title and the key into results, so it is built once.
        string plainN = $"plain, {parallel} in flight";
        // Label, child kind and --mode value. The empty mode makes Plain use a single worker.
        var kinds = new[] { ("plain", "plain", ""), (plainN, "plain", "parallel"), ("app, 60 fps frames", "app", "realtime"), ("app, stepped frames", "app", "stepped") };
        var results = kinds.ToDictionary(k => k.Item1, _ => new List<Dictionary<string, double>>());
        // Each round runs all the kinds once, so a slow spell of the machine falls on all of them
        // rather than on one kind's runs.
        for (int i = 0; i < runs; i++)
        {
            foreach (var (label, kind, mode) in kinds)
            {
                // Cleared before each child, so that the delay of an earlier child or latency is
                // not added to this one's.
                server.Faults.Clear();
                if (latency > 0) server.Faults.Add("/media/", FaultKind.Delay, count: 100_000, delayMs: latency);
                var r = Child(server, work, kind, mode, language, list, parallel);
                if (r == null) return false;
                results[label].Add(r);
            }
        }
        // The two denominators of the table's ratio columns; an app median of 2.6 s over a plain
        // median of 2.0 s gives 1.30.
        double plain = Median(results["plain"], "seconds"), plainParallel = Median(results[plainN], "seconds");
        Console.WriteLine($"Media:Parallel {parallel}; ratio = seconds / plain loop, ratio {parallel} = seconds / plain loop with {parallel} in flight");
        Console.WriteLine($"{"",-22} {"seconds",8} {"ratio",6} {"ratio " + parallel,8} {"peak MB",8} {"frames",7} {"max ms",7} {">33 ms",7} {"fetched",8}");
        foreach (var (label, rs) in results)
        {
            double s = Median(rs, "seconds");
            // Plain children report no frame keys, so their rows get blanks of the same widths.
            // The frame count is a median, but the longest frame and the slow frames are the worst
            // of the runs.
            string frames = rs[0].ContainsKey("frames") ? $"{Median(rs, "frames"),7:0} {rs.Max(r => r["maxFrameMs"]),7:0.0} {rs.Max(r => r["slowFrames"]),7:0}" : $"{"",7} {"",7} {"",7}";
            Console.WriteLine($"{label,-22} {s,8:0.000} {s / plain,6:0.00} {s / plainParallel,8:0.00} {rs.Max(r => r["peakMB"]),8:0} {frames} {Median(rs, "fetched"),8:0}");
        }
        // The plain rows have to be filtered out here: their results lack maxFrameMs, and the
        // lookup would throw.
        Console.WriteLine("slowest frames (ms @ frame number of the media step): " + string.Join(", ",
            results.Where(r => !r.Key.StartsWith("plain")).SelectMany(r => r.Value).Select(r => $"{r["maxFrameMs"]:0.0} @ {r["maxFrameAt"]:0}")));
        Console.WriteLine("peak MB: the child process's peak resident set (VmHWM), runtime and content load included; " +
            $"app RSS when its media step began: {Median(results["app, 60 fps frames"], "startMB"):0} MB");
        var app = results["app, 60 fps frames"];
        double ratio = Median(app, "seconds") / plain, ratioN = Median(app, "seconds") / plainParallel;
        // With no latency the sequential loop is the yardstick. With latency, transfers in flight
        // decide the time, so the app is compared with the loop that keeps as many.
        Console.WriteLine(latency == 0
            ? $"app at 60 fps / plain loop: {ratio:0.00} ({Goals.AtMost("loopback ratio", ratio, LoopbackRatio)})"
            : $"app at 60 fps / plain loop with {parallel} in flight: {ratioN:0.00} ({Goals.AtMost($"ratio {parallel} at {latency} ms", ratioN, LatencyRatio)})");
        // Memory is judged by the worst run, unlike the times, which are judged by the median.
        double peak = app.Max(r => r["peakMB"]);
        Console.WriteLine($"app at 60 fps, peak MB: {peak:0} ({Goals.AtMost($"peak MB at {latency} ms", peak, PeakMB, "0")})");
        Console.WriteLine();
        return true;
    }

    /// <summary>
    /// Takes the element at Count / 2 of the sorted values: index 1 of 3, and index 2 of 4, the
    /// upper of the middle two, with no averaging. The list must not be empty and each run must
    /// have the key.
    /// </summary>
    private static double Median(List<Dictionary<string, double>> rs, string key)
    {
        var v = rs.Select(r => r[key]).Order().ToList();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Parent side of a run: starts this program again with --child, waits for it and turns its
    /// output into a dictionary. Returns null after printing the child's output when the run
    /// failed.
    /// </summary>
    private static Dictionary<string, double>? Child(ContentServerHost server, string work, string kind, string mode, int language, string? list, int parallel)
    {
        // A new folder name per run, so the app finds no files cached by an earlier run.
        var data = Path.Combine(work, "run-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to be its
        // first argument. The program's own executable needs no such argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(MediaBench).Assembly.Location);
        foreach (var a in new[] { "media", "--child", kind, "--mode", mode, "--server", server.BaseURL, "--data", data, "--language", language.ToString(CultureInfo.InvariantCulture),
            "--parallel", parallel.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (list != null)
        {
            psi.ArgumentList.Add("--list");
            psi.ArgumentList.Add(list);
        }
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Otherwise a
        // child that fills the error pipe would block, and both processes would wait for each
        // other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Also covers a child that ended before it made the folder, as DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(data, true); } catch (IOException) { }
        // Keeps lines of exactly one key and one number, such as seconds=1.25, and drops the rest,
        // so log output of the app does no harm. A key printed twice would throw.
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
            .Where(kv => kv.Length == 2 && double.TryParse(kv[1], CultureInfo.InvariantCulture, out _))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
        // A zero exit code is not enough: without seconds there is nothing to compare.
        if (p.ExitCode != 0 || !values.ContainsKey("seconds"))
        {
            Console.Error.WriteLine($"media: the {kind} run failed ({p.ExitCode}): {output}{err.GetAwaiter().GetResult()}");
            return null;
        }
        return values;
    }

    // ---- child side ----

    private static int Child(string[] args)
    {
        // Child side: picks the work by the word after --child, which the parent puts there.
        var kind = args[Array.IndexOf(args, "--child") + 1];
        var server = Text(args, "--server")!;
        var data = Text(args, "--data")!;
        Directory.CreateDirectory(data);
        int parallel = (int)Arg(args, "--parallel", 4);
        // Both plain kinds come through here; the mode alone decides between one worker and as
        // many as the app has transfers. They need --list, which the warm app run does without.
        if (kind == "plain") return Plain(File.ReadAllLines(Text(args, "--list")!), data, Text(args, "--mode") == "parallel" ? parallel : 1);
        if (kind == "map") return OfflineMapChild(server, data, (int)Arg(args, "--map-parallel", MapSettings.OfflineParallel));
        // Hands the parent's number of transfers to the app as its setting, before App launches
        // the host.
        AppConfig.Configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Media:Parallel"] = parallel.ToString(CultureInfo.InvariantCulture) }).Build();
        // Null in the first app run, which has no list yet and so does no warm-up request.
        var warmUrl = Text(args, "--list") is { } l ? File.ReadLines(l).FirstOrDefault() : null;
        return App(server, data, (int)Arg(args, "--language", 0), Text(args, "--mode") ?? "stepped", warmUrl);
    }

    // Each file to disk, in list order, with this many requests in flight.
    private static int Plain(string[] urls, string data, int inFlight)
    {
        // One client for all the workers, so they share its connections, including the one opened
        // by the warm-up.
        using var client = new HttpClient();
        // One untimed request first, as the app's side gets one: both are timed warm.
        if (urls.Length > 0)
        {
            using var warm = client.GetAsync(urls[0]).GetAwaiter().GetResult();
            warm.EnsureSuccessStatusCode();
            _ = warm.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        }
        var clock = Stopwatch.StartNew();
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // index 0.
        int next = -1;
        void Worker()
        {
            // Each index goes to one worker. With 3 files and 2 workers, 0, 1 and 2 are handed
            // out, then each worker draws a number past the end and stops.
            for (int i; (i = Interlocked.Increment(ref next)) < urls.Length;)
            {
                // Returns once the headers are in, so the body streams to disk instead of being
                // held in memory, which would raise the peak being measured.
                using var response = client.GetAsync(urls[i], HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
                // A failure throws on the worker's thread, which ends the process with a non-zero
                // code, and the parent discards the run.
                response.EnsureSuccessStatusCode();
                using var body = response.Content.ReadAsStream();
                // Named by list position, so files of the same name in different folders don't
                // collide.
                using var file = File.Create(Path.Combine(data, i.ToString(CultureInfo.InvariantCulture)));
                body.CopyTo(file);
            }
        }
        // Threads of their own, as each worker blocks on its request; one worker gives the
        // sequential loop.
        var workers = Enumerable.Range(0, inFlight).Select(_ => new Thread(Worker)).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        double seconds = clock.Elapsed.TotalSeconds;
        Report(("seconds", seconds), ("fetched", urls.Length), ("peakMB", Status("VmHWM")));
        return 0;
    }

    /// <summary>
    /// Runs the app headless until all its data is fetched, stepping frames itself. The seconds run
    /// from the first frame that saw the media step started, so launch and content load are left
    /// out of the time.
    /// </summary>
    private static int App(string server, string data, int language, string mode, string? warmUrl)
    {
        GameData.BaseURL = server;
        // One untimed request of the first file through the app's media transfer, outside the cache, as the plain loops get one.
        if (warmUrl != null)
        {
            var scratch = Directory.CreateTempSubdirectory("kelmoor-bench-warm-").FullName;
            // The inner block disposes the transfer before its folder is deleted. A failed warm-up
            // is reported but does not end the run.
            using (var warm = MediaTransfer.Start(warmUrl, Path.Combine(scratch, "warm"), 30))
            {
                warm.Completion.GetAwaiter().GetResult();
                if (!warm.Succeeded) Console.Error.WriteLine("the warm-up request failed: " + warm.Error);
                warm.DiscardFile();
            }
            Directory.Delete(scratch, true);
        }
        using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json") });
        ApiHandler handler;
        using (host.Runtime.DeferAwake())
        {
            new Node("Services").AddComponent<Services>();
            handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
        host.Step(2);
        // Language and receiver are set before LoadInitData, so that the start of the download
        // can't be missed.
        handler.currentLanguage = handler.data.LanguageRecord(language);
        var receiver = new Receiver();
        handler.downloadReceiver = receiver;
        handler.LoadInitData();

        var clock = Stopwatch.StartNew();
        // A negative value means that the media step has not begun.
        double started = -1, startMB = 0, maxFrame = 0;
        int frames = 0, slow = 0, maxAt = 0;
        while (!handler.AllDataFetched)
        {
            // Counted from LoadInitData, so content load is included; it keeps a stuck download
            // from hanging the parent, which waits without a limit.
            if (clock.Elapsed.TotalSeconds > 300)
            {
                Console.Error.WriteLine("the first download did not end in 300 s");
                return 1;
            }
            // The wait for the next frame lies before the start mark, so the frame time covers
            // work and not idling.
            if (mode == "realtime") host.WaitForRealTimeFrame();
            double start = clock.Elapsed.TotalSeconds;
            if (mode == "realtime") host.StepRealTime();
            else host.Step();
            double took = (clock.Elapsed.TotalSeconds - start) * 1000;
            // The frame after which the flag is first seen counts as frame 1, while the seconds
            // start at its end.
            if (receiver.Started && started < 0)
            {
                started = clock.Elapsed.TotalSeconds;
                startMB = Status("VmRSS");
            }
            if (started >= 0)
            {
                frames++;
                // A strict comparison, so the first of equally long frames gives the frame number.
                if (took > maxFrame) (maxFrame, maxAt) = (took, frames);
                if (took > 33) slow++;
            }
            // Between stepped frames posted work runs as it arrives (the real-time clock does so while it waits for the next frame).
            if (mode != "realtime" && !host.Runtime.Context.HasWork) host.Runtime.Context.RunFor(TimeSpan.FromMilliseconds(1));
        }
        double seconds = clock.Elapsed.TotalSeconds - started;
        var s = handler.DownloadSummary!;
        // A run with missing files did less work than the plain loops, so its time is not
        // reported.
        if (s.Failed > 0)
        {
            Console.Error.WriteLine("files failed: " + string.Join("; ", s.Failures.Select(f => f.Url + " " + f.Reason)));
            return 1;
        }
        Report(("seconds", seconds), ("fetched", s.Fetched), ("peakMB", Status("VmHWM")), ("startMB", startMB), ("frames", frames), ("maxFrameMs", maxFrame), ("maxFrameAt", maxAt), ("slowFrames", slow));
        return 0;
    }

    /// <summary>
    /// Turns the handler's callback into a flag that App's frame loop polls.
    /// </summary>
    private sealed class Receiver : IDownloadReceiver
    {
        public bool Started;

        public void StartDownloading(int totalItems) => Started = true;
    }

    /// <summary>
    /// Writes the lines that the parent parses. The invariant culture keeps the decimal point on
    /// both sides, whatever the machine's locale.
    /// </summary>
    private static void Report(params (string Key, double Value)[] values)
    {
        foreach (var (k, v) in values) Console.WriteLine(k + "=" + v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A memory line of /proc/self/status, in MB.</summary>
    private static double Status(string key)
    {
        // A line such as "VmHWM:  122880 kB" gives 122880 / 1024 = 120. A missing line gives 0.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith(key + ":"));
        var m = line == null ? null : Regex.Match(line, @"(\d+)\s*kB");
        return m is { Success: true } ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1024 : 0;
    }

    /// <summary>
    /// Falls back without a message when the option is missing, last or not a number. Callers cast
    /// to int, so 2.9 becomes 2.
    /// </summary>
    private static double Arg(string[] args, string name, double fallback)
    {
        var t = Text(args, name);
        return t != null && double.TryParse(t, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>
    /// The first occurrence counts, and its value is whatever argument follows it; null when the
    /// name is absent or last.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
