/*
 * Measures one stop's detail screen in the app on a headless host, fed by a local content server.
 * Run starts the server once, points GameData at it and calls Measure for each window size.
 * Measure leads the app to the screen, then plays the scenarios in a fixed order on that one
 * running app, so each starts from the state the last one left. Its local Frame times a single
 * frame, Breakdown closes a stretch of frames, and Print writes a row and may record a goal in the
 * static Goals, from which Run takes its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Kelmoor.ContentServer;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>
/// Frame time (logic + Skia raster) of a stop's detail screen in the running app against the demo content: while its
/// picture carousel steps from page to page by itself, while the page is scrolled down and back, and while its narration
/// starts and changes speed.
/// </summary>
public static class DetailsBench
{
    /// <summary>
    /// Gives 0 when the recorded goals were met and 3 when any was missed; an exception from
    /// Measure passes on to the caller once the server has been stopped.
    /// </summary>
    public static int Run(string[] args)
    {
        var sizes = args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        Console.WriteLine($"Frame time of the stop details screen ({Environment.ProcessorCount} cores)");
        Console.WriteLine("Each gesture runs once unmeasured first; idle and narration frames are shown, the gestures are held to the goals");
        Console.WriteLine($"{"size",-10} {"scenario",-26} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8}  goal");
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        try
        {
            GameData.BaseURL = server.BaseURL;
            foreach (var (w, h) in sizes) Measure(w, h);
        }
        finally
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
        }
        return Goals.Verdict("details");
    }

    private static void Measure(int w, int h)
    {
        // A new folder for each size, so no downloads or preferences carry over from the size
        // before.
        var data = Directory.CreateTempSubdirectory("kelmoor-details-bench-").FullName;
        try
        {
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = data, PreferencesPath = Path.Combine(data, "preferences.json"), Width = w, Height = h }, rt =>
            {
                AppEntry.FirstScene = Kelmoor.Scenes.Startup.AppScene.Name;
                AppEntry.Start(rt);
            });
            var rt = host.Runtime;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
            const float dt = 1f / 60f;
            var clock = Stopwatch.StartNew();
            double logic = 0, render = 0;
            var renderer = (SkiaRenderer)rt.Renderer!;
            // Gives one frame's time in ms and adds its two halves to logic and render. When
            // nothing needs drawing the raster is skipped, and the render half is close to zero.
            double Frame()
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                host.Step(1, dt);
                var t1 = clock.Elapsed.TotalMilliseconds;
                if (rt.NeedsRender) rt.Render(surface.Canvas, w, h);
                var t2 = clock.Elapsed.TotalMilliseconds;
                logic += t1 - t0;
                render += t2 - t1;
                return t2 - t0;
            }
            // The sums and the renderer's counters run on until this is called, so it must close
            // each stretch even when nothing is printed: the reset below happens either way.
            void Breakdown(string what, int frames)
            {
                var st = renderer.Stats;
                if (Environment.GetEnvironmentVariable("KELMOOR_BENCH_DETAIL") == "1")
                {
                    Console.WriteLine($"    {what}: per frame logic {logic / frames:F2} ms, render {render / frames:F2} ms (raster {st.RasterTime.TotalMilliseconds / frames:F2}, present {st.PresentTime.TotalMilliseconds / frames:F2}), graphics {st.GraphicsDrawn / frames}, pixels {st.PixelsRasterized / frames}, moved {st.PixelsMoved / frames}");
                }
                st.Reset();
                logic = render = 0;
            }
            // Real I/O must fit in these waits: the host keeps stepping until both clocks have passed.
            void Until(Func<bool> done, string what)
            {
                // These waits step the host without Frame, so they add nothing to logic or render.
                // A wait that runs out throws, which ends the run instead of measuring a
                // half-loaded screen.
                if (!host.StepUntil(done, 60)) throw new TimeoutException("waiting for " + what);
            }
            for (int i = 0; i < 5; i++) Frame();
            ApiHandler.instance.GetSculpturesTrails(false);
            ApiHandler.instance.GetTrailPois(false);
            Until(() => ApiHandler.instance.data.trails.Count > 0 && ApiHandler.instance.data.trailPois.Count > 0, "the trails and stops");
            var data0 = ApiHandler.instance.data;
            // Both selections are in place before the screen is shown; First throws if the content
            // has no trail or stop numbered 1.
            TrailsHandler.instance.CurrentTrail = data0.trails.First(t => t.num == "1");
            TrailsHandler.instance.CurrentTrailPoi = data0.trailPois.First(p => p.num == "1");
            UIController.instance.ShowNextScreen(ScreenType.PhysicalPoiDetails);
            var details = (ScreenPhysicalTrailsListDetailsUI)UIController.instance.getScreen(ScreenType.PhysicalPoiDetails);
            Until(() => details.imgs.Count == 3 && details.imgs.All(p => p.GetComponent<Image>()!.Sprite != null)
                && details.otherPoiList.All(i => i.bg.img!.Sprite != null), "the stop's pictures");
            for (int i = 0; i < 120; i++) Frame();
            // A divisor of 1 prints totals, not averages, for the 5 + 120 frames run through Frame
            // so far.
            Breakdown("warm-up", 1);

            // The carousel: a round of its pages unmeasured, then twelve steps of its own; the frames of each page move count.
            var carousel = new List<double>();
            var control = details.scrollControl;
            int moves = 0, warm = details.imgs.Count;
            bool wasMoving = false;
            while (moves < 12 + warm)
            {
                double ms = Frame();
                // canScroll is false while a page moves, so a move is counted when it turns true
                // again. With 3 pictures warm is 3: moves 0 to 2 are dropped, moves 3 to 14 are
                // recorded, and the loop ends once moves reaches 15.
                bool moving = !control.canScroll;
                if (moving && moves >= warm) carousel.Add(ms);
                if (wasMoving && !moving) moves++;
                wasMoving = moving;
            }
            Breakdown("carousel", carousel.Count);
            Print(w, h, "carousel page moves", carousel, true);

            // The page: a fast fling down and back, 2500 design units per second, three times, the carousel going on.
            var scroll = new List<double>();
            var content = details.scrollRect.Content!;
            // How far the content can shift before its end meets the viewport's. Each frame shifts
            // it by 2500 / 60, about 41.7 units, so a max of 1010 would take 25 frames each way.
            float max = content.Rect.Height - details.scrollRect.Viewport!.Rect.Height;
            // Pass 0 is unmeasured.
            for (int pass = 0; pass < 4; pass++)
            {
                var into = pass == 0 ? new List<double>() : scroll;
                for (float y = 0; y < max; y += 2500 * dt)
                {
                    content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, y);
                    into.Add(Frame());
                }
                for (float y = max; y > 0; y -= 2500 * dt)
                {
                    content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, y);
                    into.Add(Frame());
                }
            }
            Breakdown("scroll", scroll.Count);
            Print(w, h, "page scroll", scroll, true);
            var idle = new List<double>();
            // The carousel would otherwise go on turning pages, and the idle row is meant for a
            // screen on which nothing moves.
            control.isTouchOnImg = false;
            details.StopAutoScrollImage();
            for (int i = 0; i < 120; i++) idle.Add(Frame());
            Print(w, h, "idle", idle);

            // Narration: play from the bar (the clip is read and decoded off the main thread), then 1.5× (decoded again
            // through a time-stretch) while it plays; the seek bar follows every frame.
            var narration = new List<double>();
            var player = NarrationPlayer.instance;
            details.narrationBar.PlayPause();
            // Decoding takes real time whatever the frame count, so wall time bounds both loops.
            // The 30 s and 60 s limits count from this same start, and reaching one only ends the
            // loop: the row is still printed.
            var wall = Stopwatch.StartNew();
            while ((player.State != NarrationState.Playing || player.Position < 1f) && wall.Elapsed.TotalSeconds < 30) narration.Add(Frame());
            player.SetSpeed(1.5f);
            float at = player.Position;
            while (player.Position < at + 1.5f && wall.Elapsed.TotalSeconds < 60) narration.Add(Frame());
            Breakdown("narration", narration.Count);
            Print(w, h, "narration play, 1.5x", narration);
            player.Close();
        }
        finally
        {
            // The host was declared with using inside the try, so it is already disposed when its
            // folder is deleted.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, as Percentile needs sorted input, and expects at least one
    /// entry. With 120 frames the median is index 60 and the p99 index 118, the second slowest.
    /// Only a held row is checked by Goals: at most 8.0 ms from width 1080 up, 4.2 ms below it.
    /// </summary>
    private static void Print(int w, int h, string scenario, List<double> ms, bool held = false)
    {
        ms.Sort();
        double median = ms[ms.Count / 2];
        double p99 = Goals.Percentile(ms, 0.99);
        var goal = held ? Goals.Frames($"{w}x{h} {scenario}", w, p99) : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{w + "x" + h,-10} {scenario,-26} {ms.Count,7} {median,10:F2} {p99,8:F2} {ms[^1],8:F2}  {goal}"));
    }
}
