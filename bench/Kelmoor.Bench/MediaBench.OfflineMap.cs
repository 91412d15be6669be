/*
 * Measures the offline map's tile download and how much it slows frames and a content request made
 * at the same time. OfflineMapRun is the parent: it serves the content and starts this same
 * program once per run as a child with an empty data folder. OfflineMapChild performs the first
 * download, follows the tile fetch frame by frame while sending probe requests, then sends more
 * probes once the fetch is over for comparison. The two share nothing but the command line, the
 * exit code and name=value lines on standard output, which the parent reads into a table and
 * medians.
 */
using System.Diagnostics;
using System.Globalization;
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Microsoft.Extensions.Configuration;

namespace Kelmoor.Bench;

// media --offline-map: the offline map's background fetch after the first download, at 60 fps: how long it takes, the frames
// meanwhile, and what it does to a content request sent while it runs.
public static partial class MediaBench
{
    private static int OfflineMapRun(string[] args)
    {
        int runs = (int)Arg(args, "--runs", 3);
        int latency = (int)Arg(args, "--latency-ms", 0);
        int mapParallel = (int)Arg(args, "--map-parallel", MapSettings.OfflineParallel);
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        var work = Directory.CreateTempSubdirectory("kelmoor-bench-map-").FullName;
        try
        {
            Console.WriteLine($"Offline map (Map:OfflineZooms 14-18, Map:OfflineParallel {mapParallel}) after the first download, app at 60 fps, " +
                (latency > 0 ? $"{latency} ms of server latency per request" : "loopback") + $", {runs} runs");
            Console.WriteLine($"{"run",4} {"tiles",6} {"map s",7} {"frames",7} {"max ms",7} {">33 ms",7} {"request ms during",18} {"request ms after",17}");
            var rows = new List<Dictionary<string, double>>();
            for (int i = 0; i < runs; i++)
            {
                // The delay is set anew for each run, so its count of 1,000,000 starts afresh and
                // the run before leaves nothing behind.
                server.Faults.Clear();
                if (latency > 0) server.Faults.Add("/", FaultKind.Delay, count: 1_000_000, delayMs: latency);
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // Under the dotnet command the process path is that command and not this program,
                // so the assembly has to come first among the arguments.
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(MediaBench).Assembly.Location);
                // A folder of its own for each run, so that no run finds the tiles an earlier one
                // stored.
                var data = Path.Combine(work, "run-" + i.ToString(CultureInfo.InvariantCulture));
                foreach (var a in new[] { "media", "--child", "map", "--server", server.BaseURL, "--data", data, "--map-parallel", mapParallel.ToString(CultureInfo.InvariantCulture) })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Standard error is drained in the background while standard output is read to its
                // end. Read one after the other, a child that filled the error pipe would stall,
                // and both processes would wait forever.
                var err = p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                // Keeps only lines with a single '=' and a number after it, so "frames=412" is
                // taken and ordinary log text is passed over. A carriage return at the end does no
                // harm, as number parsing allows trailing white space. A name reported twice would
                // throw in ToDictionary.
                var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('='))
                    .Where(kv => kv.Length == 2 && double.TryParse(kv[1], CultureInfo.InvariantCulture, out _))
                    .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
                // A zero exit code alone is not enough: the columns below are looked up by name
                // and would throw if the report were absent.
                if (p.ExitCode != 0 || !values.ContainsKey("mapSeconds"))
                {
                    Console.Error.WriteLine($"media --offline-map: the run failed ({p.ExitCode}): {output}{err.GetAwaiter().GetResult()}");
                    return 1;
                }
                rows.Add(values);
                Console.WriteLine($"{i + 1,4} {values["tiles"],6:0} {values["mapSeconds"],7:0.00} {values["frames"],7:0} {values["maxFrameMs"],7:0.0} {values["slowFrames"],7:0} " +
                    $"{values["requestDuringMs"],18:0.0} {values["requestAfterMs"],17:0.0}");
            }
            Console.WriteLine($"median: map {Median(rows, "mapSeconds"):0.00} s, content request {Median(rows, "requestDuringMs"):0.0} ms during the fetch against " +
                $"{Median(rows, "requestAfterMs"):0.0} ms after it (median of each run's requests)");
            return 0;
        }
        finally
        {
            // The server goes first and the folder after it, and this also happens when a failed
            // run returns early.
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static int OfflineMapChild(string server, string data, int mapParallel)
    {
        // The configuration and the address are static, so both are set before the host is
        // launched.
        AppConfig.Configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Map:OfflineZooms"] = "14-18",
            ["Map:OfflineParallel"] = mapParallel.ToString(CultureInfo.InvariantCulture),
        }).Build();
        GameData.BaseURL = server;
        using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json") });
        ApiHandler handler;
        // Both components are added within one deferral, so that neither wakes before the other
        // exists.
        using (host.Runtime.DeferAwake())
        {
            new Node("Services").AddComponent<Services>();
            handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
        host.Step(2);
        handler.currentLanguage = handler.data.LanguageRecord(0);
        handler.downloadReceiver = new Receiver();
        handler.LoadInitData();
        var clock = Stopwatch.StartNew();
        // Waits for the next frame's turn in real time and then steps, so the download runs beside
        // an app at its normal pace and not one stepping flat out.
        void Frame()
        {
            host.WaitForRealTimeFrame();
            host.StepRealTime();
        }
        while (!handler.AllDataFetched)
        {
            if (clock.Elapsed.TotalSeconds > 300) return Fail("the first download did not end in 300 s");
            Frame();
        }
        while (!handler.OfflineMapFetching && handler.OfflineMapOutcome == null) Frame();
        // A content request every 0.3 s while the tiles come, timed from sending to its reply on the main thread.
        var during = new List<double>();
        var after = new List<double>();
        var url = Services.RequestUrl(GameData.API_TRAILS, false);
        // The clock has been running since the first download, so the start of the tile fetch is
        // noted here and subtracted later.
        double mapStart = clock.Elapsed.TotalSeconds, maxFrame = 0, nextProbe = 0;
        int frames = 0, slow = 0;
        Stopwatch? probe = null;
        List<double>? into = null;
        // Starts a request unless one is under way or 0.3 s have not yet passed since the last was
        // sent. After a reply that took 0.5 s, the next one therefore goes out on the following
        // call.
        void Probe(List<double> list)
        {
            if (probe != null || clock.Elapsed.TotalSeconds < nextProbe) return;
            probe = Stopwatch.StartNew();
            into = list;
            // The target list changes only when no probe is under way, so a request sent during
            // the fetch but answered after it still counts as "during". A failed request frees the
            // slot without adding a time.
            _ = Services.SendGet(url, true, _ => { into!.Add(probe!.Elapsed.TotalMilliseconds); probe = null; }, _ => probe = null);
            nextProbe = clock.Elapsed.TotalSeconds + 0.3;
        }
        while (handler.OfflineMapFetching)
        {
            if (clock.Elapsed.TotalSeconds > 600) return Fail("the offline map did not end in 600 s");
            host.WaitForRealTimeFrame();
            // Taken after the wait, so the figure is the work of the step and not the idle time
            // before it. The probe is sent after the measurement for the same reason.
            double start = clock.Elapsed.TotalSeconds;
            host.StepRealTime();
            double took = (clock.Elapsed.TotalSeconds - start) * 1000;
            frames++;
            maxFrame = Math.Max(maxFrame, took);
            // 33 ms is about two frames at 60 fps, so a slow frame here is one that makes the app
            // miss a turn.
            if (took > 33) slow++;
            Probe(during);
        }
        double mapSeconds = clock.Elapsed.TotalSeconds - mapStart;
        var outcome = handler.OfflineMapOutcome!;
        // A fetch with missing tiles would look faster than it was, so its times are not reported.
        if (outcome.Failed > 0) return Fail(outcome.Failed + " tiles failed");
        // Stops at 10 answers, about 3 s when replies are quick, or 30 s after the fetch ended if
        // answers fail to come.
        while (after.Count < 10 && clock.Elapsed.TotalSeconds < mapStart + mapSeconds + 30)
        {
            Frame();
            Probe(after);
        }
        // The parent looks these names up as they stand, so renaming one here means changing it
        // there too.
        Report(("tiles", outcome.Fetched), ("mapSeconds", mapSeconds), ("frames", frames), ("maxFrameMs", maxFrame), ("slowFrames", slow),
            ("requestDuringMs", MedianOf(during)), ("requestAfterMs", MedianOf(after)));
        return 0;
    }

    /// <summary>
    /// NaN for an empty list, so that a run without a single answer can't pass for one with replies
    /// in 0 ms.
    /// </summary>
    private static double MedianOf(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);

    /// <summary>
    /// Returns the child's exit code. The reason goes to standard error, which the parent prints
    /// along with its own message.
    /// </summary>
    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }
}
