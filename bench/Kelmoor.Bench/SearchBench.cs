/*
 * Times the search screen of the real app, run headless against a content server in this process.
 * Run calls Measure once per window size, sorts the frame times it gets back, prints a row and
 * returns what Goals.Verdict says as the exit code. Measure launches the app, waits for its
 * content, opens the search screen, then feeds keys and times each step with its render.
 * AppConfig.Configuration and GameData.BaseURL are shared by the whole process, so the sizes run
 * one after another and both are set before the launch.
 */
using System.Diagnostics;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>The search screen on the real app and the demo content: frame times while queries are typed letter by letter and erased.</summary>
public static class SearchBench
{
    private const float Dt = 1f / 60f;
    private static readonly string[] Queries = ["the mill cafe", "kelmoor", "heron", "bog walk", "sculpture trail"];

    public static int Run(string[] args)
    {
        var sizes = args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        Console.WriteLine($"Search: {string.Join(", ", Queries.Select(q => "\"" + q + "\""))} typed a letter a frame, then erased ({Environment.ProcessorCount} cores)");
        Console.WriteLine("One unmeasured pass of every query first; \"first ms\" is the process's first letter, before it (not held to a goal)");
        Console.WriteLine($"{"size",-10} {"frames",7} {"first ms",9} {"median ms",10} {"p99 ms",8} {"max ms",8}  goal");
        foreach (var (w, h) in sizes)
        {
            var result = Measure(w, h);
            // Null means the app or the screen did not get ready; Measure has already written the
            // reason, and the remaining sizes and the verdict are skipped.
            if (result == null) return 1;
            var (first, ms) = result.Value;
            // The median index and ms[^1] as the maximum both need ascending order. The queries
            // have 48 letters, so three measured passes of typing and erasing give 3 * 2 * 48 =
            // 288 times, and the median is ms[144].
            ms.Sort();
            double median = ms[ms.Count / 2];
            double p99 = Goals.Percentile(ms, 0.99);
            Console.WriteLine($"{w + "x" + h,-10} {ms.Count,7} {first,9:F2} {median,10:F2} {p99,8:F2} {ms[^1],8:F2}  {Goals.Frames($"{w}x{h}", w, p99)}");
        }
        return Goals.Verdict("search");
    }

    private static (double First, List<double> Ms)? Measure(int w, int h)
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-bench-search-").FullName;
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        var oldConfig = AppConfig.Configuration;
        try
        {
            AppConfig.Configuration = Settings.Build(Array.Empty<string>(), new Dictionary<string, string?> { ["Content:BaseURL"] = server.BaseURL });
            GameData.BaseURL = server.BaseURL;
            Log.EchoToConsole = false;
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, PreferencesPath = Path.Combine(dir, "preferences.json"), Width = w, Height = h },
                AppLauncher.StartApp);
            var rt = host.Runtime;
            // Polled between steps while the app is still starting, so the controller and its
            // screen list are tested before the current screen is asked for.
            bool Ready() => UIController.instance is { IsDestroyed: false } ui && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough
                && ApiHandler.instance is { } loader && loader.AllDataFetched;
            if (!host.StepUntil(Ready, 300))
            {
                Console.Error.WriteLine("search: the app did not reach the walkthrough with its content");
                return null;
            }
            UIController.instance.ShowNextScreen(ScreenType.Search);
            var view = (ScreenSearchUI)UIController.instance.getScreen(ScreenType.Search);
            var data = ApiHandler.instance.data;
            // Letters go to the focused field, and the three lists must hold data or the queries
            // would be timed against a partly filled index.
            if (!host.StepUntil(() => view.searchField.IsFocused && data.villageDiscounts.Count > 0 && data.sculptureEvents.Count > 0 && data.localLinks.Count > 0, 60))
            {
                Console.Error.WriteLine("search: the search screen did not open with every list");
                return null;
            }
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            var clock = Stopwatch.StartNew();
            // One frame is a logic step of fixed length plus a render when something changed; a
            // frame with nothing to draw still counts, with its step alone.
            double Frame()
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                host.Step(1, Dt);
                if (rt.NeedsRender) rt.Render(surface.Canvas, w, h);
                return clock.Elapsed.TotalMilliseconds - t0;
            }
            // Thirty steps of 1/60 s give the opened screen half a second of app time to settle
            // before anything is timed.
            for (int i = 0; i < 30; i++) Frame();
            var build = Stopwatch.StartNew();
            var index = SearchIndex.Build(data);
            Console.WriteLine($"  index of {index.Entries.Count} records built in {build.Elapsed.TotalMilliseconds:F2} ms");
            // The first letter builds the screen's own index and its first rows.
            rt.Input.FeedText("t");
            double first = Frame();
            // Erases the single letter, so that the first pass starts from an empty field.
            rt.Input.FeedKeyDown(Key.Backspace);
            Frame();
            rt.Input.FeedKeyUp(Key.Backspace);
            var ms = new List<double>();
            // Pass 0 is unmeasured: the first time each query's rows and pictures are built is not counted.
            for (int pass = 0; pass < 4; pass++)
            {
                var into = pass == 0 ? new List<double>() : ms;
                foreach (var q in Queries)
                {
                    foreach (char c in q)
                    {
                        rt.Input.FeedText(c.ToString());
                        into.Add(Frame());
                    }
                    // Pictures of new rows arrive from worker threads; give them the frames they would get while the visitor reads.
                    for (int i = 0; i < 20; i++)
                    {
                        // The result is dropped, so these frames never enter the figures.
                        Frame();
                        Thread.Sleep(2);
                    }
                    for (int i = 0; i < q.Length; i++)
                    {
                        // One repeat per letter, five for "heron", leaves the field empty for the
                        // next query.
                        rt.Input.FeedKeyRepeat(Key.Backspace);
                        into.Add(Frame());
                    }
                }
            }
            return (first, ms);
        }
        finally
        {
            // The host is disposed as the try block is left, so the app is gone before its server
            // stops and its folder is deleted.
            AppConfig.Configuration = oldConfig;
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
