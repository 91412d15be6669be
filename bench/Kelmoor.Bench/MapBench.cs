/*
 * Times the trail map while it is panned, zoomed and left alone, against demo content served from
 * this process. Run starts the server, calls Measure for each screen size and disposes the server
 * even when a measurement throws. Measure launches a headless app on an empty data folder, opens
 * the map, rehearses both gestures so that their tiles are cached, then repeats them with timing
 * on. Pan and Zoom feed input and pass each step through Frame, which times logic and drawing
 * together and notes the map's own drawing time in the static MapMs. Print turns the times into a
 * table row and a goal check.
 */
using System.Diagnostics;
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Microsoft.Extensions.Configuration;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>
/// The trail map of the demo: frame time (logic + Skia raster) while a finger pans the map and while the wheel zooms it (and the map then
/// settles),
/// with every tile already cached, and the map's redraws while nothing changes; at 540x960 and 1080x1920.
/// </summary>
public static class MapBench
{
    public static int Run(string[] args)
    {
        var sizes = args.Contains("--large-only") ? new[] { (1080, 1920) } : args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        ContentServerHost server;
        try
        {
            // Task.Run keeps the server's awaits away from this thread, which is blocked until the
            // start has finished.
            server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or ContentException)
        {
            // Nothing has been started at this point, so returning before the try block leaves no
            // server to dispose.
            Console.Error.WriteLine("map: the demo content can't be served: " + e.Message);
            return 1;
        }
        Log.ConsoleLevel = LogLevel.Error;
        Console.WriteLine($"Trail map frame time, tiles cached ({Environment.ProcessorCount} cores)");
        Console.WriteLine("A first pass of each gesture is unmeasured (it fetches the tiles); idle is held to no map redraws and no frames rendered");
        Console.WriteLine($"{"size",-10} {"scenario",-12} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8} {"map draws",10}  goal");
        try
        {
            foreach (var (w, h) in sizes) Measure(server, w, h);
        }
        finally
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        }
        return Goals.Verdict("map");
    }

    private static void Measure(ContentServerHost server, int w, int h)
    {
        // A new folder for each size means that no tiles are left from the size before, and the
        // rehearsal has to fetch them again.
        var dir = Directory.CreateTempSubdirectory("kelmoor-bench-map-").FullName;
        // The configuration, the server's address and the first scene are static settings, so they
        // are put in place before the launch that starts the app.
        AppConfig.Configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Mail:enableMailing"] = "false",
            ["Mail:enableSave"] = "false",
            ["Save:PassPhrase"] = "bench pass phrase",
            ["Save:IV"] = "AbCdEfGh01234+/9",
        }).Build();
        GameData.BaseURL = server.BaseURL;
        AppEntry.FirstScene = AppScene.Name;
        try
        {
            // Declared inside the try block so that the host is disposed before the finally block
            // deletes the folder it works in.
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, Width = w, Height = h }, AppEntry.Start);
            var rt = host.Runtime;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            host.Step(3);
            ApiHandler.instance.GetTrailPois(false);
            ApiHandler.instance.GetSculpturesTrails(false);
            Until(host, () => ApiHandler.instance.data.trailPois.Count > 0 && ApiHandler.instance.data.trails.Count > 0, 30);
            // The trail is chosen before its screen is shown, and First throws if the content has
            // no physical trail.
            TrailsHandler.instance.CurrentTrail = ApiHandler.instance.data.trails.First(t => t.type == TRAIL_TYPE.Physical);
            UIController.instance.ShowNextScreen(ScreenType.PhysicalPoi);
            host.Advance(1.5f);
            var stops = (ScreenPhysicalTrailsListUI)UIController.instance.getScreen(ScreenType.PhysicalPoi);
            stops.OpenTab(true);
            // The marker count must be exactly 8. Demo content whose first physical trail yields
            // another number would end in the timeout.
            Until(host, () => MapController.instance.mapsMarkers.Count == 8 && !LoadingUI.instance.IsShown, 30);
            host.Advance(2);
            var view = MapController.instance.View!;

            // A first pass of each gesture fetches their tiles; the measured pass draws them from memory and disk.
            Pan(host, null, w, h, rt, surface);
            Settle(host);
            Zoom(host, null, w, h, rt, surface);
            Settle(host);
            // The rehearsal has wheeled the map in and out, so the zoom is reset to give the
            // measured pass a defined starting point.
            MapController.instance.ResetZoom(stops.Zoom_offset);
            host.Advance(2);
            Settle(host);

            var pan = new List<double>();
            // Redraws is a running counter, so each scenario notes it beforehand and reports the
            // difference.
            int before = view.Redraws;
            // Static, so it still holds the previous size's view until this line. It must be
            // replaced before the timed pan, or Frame would watch the wrong counter.
            _view = view;
            MapMs.Clear();
            Pan(host, pan, w, h, rt, surface);
            Console.WriteLine($"{"",-10} map picture alone while panning: median {Median(MapMs):F2} ms, max {(MapMs.Count > 0 ? MapMs.Max() : 0):F2} ms");
            Print(w, h, "pan", pan, view.Redraws - before);
            Settle(host);
            var zoom = new List<double>();
            // Read again after Settle, whose own redraws would otherwise be charged to the zoom.
            before = view.Redraws;
            MapMs.Clear();
            Zoom(host, zoom, w, h, rt, surface);
            Console.WriteLine($"{"",-10} map picture alone while zooming: median {Median(MapMs):F2} ms, max {(MapMs.Count > 0 ? MapMs.Max() : 0):F2} ms");
            Print(w, h, "zoom", zoom, view.Redraws - before);
            Settle(host);

            var idle = new List<double>();
            before = view.Redraws;
            int rendered = 0;
            // 300 frames are 5 seconds at 60 fps, but they run without pacing and so finish
            // sooner.
            for (int i = 0; i < 300; i++)
            {
                if (Frame(host, surface, w, h, idle)) rendered++;
            }
            // Not held to the frame time goal: the idle limits are the two counts below, both of
            // which must be 0.
            Print(w, h, "idle 5 s", idle, view.Redraws - before, held: false);
            Console.WriteLine($"{"",-10} idle: {rendered} of 300 frames rendered ({Goals.AtMost($"{w}x{h} idle frames rendered", rendered, 0, "0")}), " +
                $"{view.Redraws - before} map redraws ({Goals.AtMost($"{w}x{h} idle map redraws", view.Redraws - before, 0, "0")})");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Until(HeadlessHost host, Func<bool> condition, float seconds)
    {
        // Throwing rather than returning lets the finally blocks above delete the folder and
        // dispose the server.
        if (!host.StepUntil(condition, seconds)) throw new TimeoutException("map bench: the map did not come up");
    }

    // Lets tile replies arrive and be drawn (real time: they come over the loopback).
    private static void Settle(HeadlessHost host)
    {
        // Measured by the wall clock, not in app time, because replies need real time however fast
        // the steps run. The short sleep leaves the processor to the threads that serve and
        // receive them.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1.5)
        {
            host.Step();
            Thread.Sleep(5);
        }
    }

    private static MapView? _view;
    /// <summary>
    /// Drawing times of the map picture alone, gathered by Frame across one gesture and cleared
    /// before the next.
    /// </summary>
    private static readonly List<double> MapMs = new();

    /// <summary>
    /// Sorts a copy, so the caller's order stays. For an even count it takes the upper of the two
    /// middle values: of 1, 2, 3, 4 it gives 3.
    /// </summary>
    private static double Median(List<double> v) => v.Count == 0 ? 0 : v.Order().ElementAt(v.Count / 2);

    /// <summary>
    /// Runs one step and renders only if the app asks for it, returning whether it did. The time
    /// added covers both, so a frame without rendering counts with its logic alone. Null times mark
    /// a rehearsal or an untimed frame.
    /// </summary>
    private static bool Frame(HeadlessHost host, SKSurface surface, int w, int h, List<double>? times)
    {
        var rt = host.Runtime;
        var t0 = Stopwatch.GetTimestamp();
        int draws = _view?.Redraws ?? 0;
        host.Step();
        // The last drawing time is taken only if the counter moved during this step; otherwise an
        // old value would be added again.
        if (_view != null && _view.Redraws != draws && times != null) MapMs.Add(_view.LastDrawMilliseconds);
        bool render = rt.NeedsRender;
        if (render) rt.Render(surface.Canvas, w, h);
        times?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        return render;
    }

    // A finger drags the map round a square, then lets go (the fling runs out in the frames after).
    private static void Pan(HeadlessHost host, List<double>? times, int w, int h, Runtime rt, SKSurface surface)
    {
        float x = w * 0.5f, y = h * 0.45f;
        rt.Input.FeedPointerMove(x, y);
        rt.Input.FeedPointerDown(x, y);
        Frame(host, surface, w, h, null);
        // 30 moves of w / 120 make each side a quarter of the width: at 540 that is 4.5 pixels a
        // frame and 135 a side. The four sides cancel out, so the finger ends where it began.
        float step = w / 120f;
        var moves = new (float Dx, float Dy)[] { (step, 0), (0, step), (-step, 0), (0, -step) };
        foreach (var (dx, dy) in moves)
        {
            for (int i = 0; i < 30; i++)
            {
                x += dx;
                y += dy;
                rt.Input.FeedPointerMove(x, y);
                Frame(host, surface, w, h, times);
            }
        }
        rt.Input.FeedPointerUp(x, y);
        // With the 120 moves before, these 40 frames bring a timed pan to 160.
        for (int i = 0; i < 40; i++) Frame(host, surface, w, h, times);
    }

    // Wheel notches in and out about a point off the centre, six frames apart.
    private static void Zoom(HeadlessHost host, List<double>? times, int w, int h, Runtime rt, SKSurface surface)
    {
        float x = w * 0.4f, y = h * 0.5f;
        rt.Input.FeedPointerMove(x, y);
        // Six notches each way cancel out in sum. They give 72 frames, and the 60 after them bring
        // a timed zoom to 132.
        foreach (var delta in Enumerable.Repeat(1f, 6).Concat(Enumerable.Repeat(-1f, 6)))
        {
            rt.Input.FeedWheel(x, y, delta);
            for (int i = 0; i < 6; i++) Frame(host, surface, w, h, times);
        }
        // The map settles on its zoom: the frames in which its tiles are made sharp again count too, paced as at 60 fps.
        for (int i = 0; i < 60; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame(host, surface, w, h, times);
            // Only what is left of the 16.7 ms is slept, and outside Frame, so the pause is not
            // part of the recorded time.
            var left = TimeSpan.FromSeconds(1 / 60.0) - Stopwatch.GetElapsedTime(t0);
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
    }

    private static void Print(int w, int h, string scenario, List<double> ms, int draws, bool held = true)
    {
        // Sorts the caller's list in place, so the order of the frames is lost. The list must not
        // be empty, since the median and the maximum are read by index.
        ms.Sort();
        double median = ms[ms.Count / 2];
        double p99 = Goals.Percentile(ms, 0.99);
        Console.WriteLine($"{w + "x" + h,-10} {scenario,-12} {ms.Count,7} {median,10:F2} {p99,8:F2} {ms[^1],8:F2} {draws,10}  {(held ? Goals.Frames($"{w}x{h} {scenario}", w, p99) : "")}");
    }
}
