/*
 * Adds the walkthrough measurement to FrameBench: it runs the app headlessly against its own
 * content server, waits for the walkthrough and turns its pages with simulated pointer input. Drag
 * and the Next tap both feed the pointer, run frames through the local Frame function and finish
 * with Settle, so the animation after the release is part of the samples. The finger's and the
 * button's frame times go to separate lists, which Run prints. Static app configuration is
 * replaced for the run and put back at the end.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Platform;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Bench;

// The walkthrough's page turn, on the real app against the demo content: a finger dragging the page aside, and the Next button.
public static partial class FrameBench
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns null when the walkthrough does not appear, which Run turns into exit code 1.
    /// </summary>
    private static (List<double> Finger, List<double> Next)? MeasureWalkthrough(int w, int h, int turns)
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-bench-walk-").FullName;
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        // Kept for the finally block, because the configuration is static and outlives this
        // method.
        var oldConfig = AppConfig.Configuration;
        try
        {
            AppConfig.Configuration = Settings.Build(Array.Empty<string>(), new Dictionary<string, string?> { ["Content:BaseURL"] = server.BaseURL });
            GameData.BaseURL = server.BaseURL;
            Log.EchoToConsole = false;
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, PreferencesPath = Path.Combine(dir, "preferences.json"), Width = w, Height = h },
                AppLauncher.StartApp);
            var rt = host.Runtime;
            // Anchored at both ends, so a longer text that merely contains "Next" does not match.
            var next = new Regex("^(Next|Start exploring)$");
            // Needs the button's text as well as the current screen, since the turns below tap
            // that button.
            bool OnWalkthrough() => UIController.instance is { IsDestroyed: false } ui && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough
                && ScreenTexts.Find(rt, next) != null;
            if (!host.StepUntil(OnWalkthrough, 300))
            {
                Console.Error.WriteLine("frames: the app did not reach the walkthrough");
                return null;
            }
            // Let the pictures arrive and the show end.
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                // Simulated frames pass faster than real time; the sleeps add at least 120 × 5 ms
                // = 0.6 s for real loading.
                Thread.Sleep(5);
            }

            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            var clock = Stopwatch.StartNew();
            var renderer = (SkiaRenderer)rt.Renderer!;
            var slow = Environment.GetEnvironmentVariable("KELMOOR_BENCH_SLOW");
            double Frame()
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                host.Step(1, Dt);
                var t1 = clock.Elapsed.TotalMilliseconds;
                long before = renderer.Stats.PixelsRasterized;
                if (rt.NeedsRender) rt.Render(surface.Canvas, w, h);
                var t2 = clock.Elapsed.TotalMilliseconds;
                // KELMOOR_BENCH_SLOW is a limit in milliseconds; frames above it are reported one
                // by one with the pixels rasterized in that frame alone.
                if (slow != null && t2 - t0 > double.Parse(slow, System.Globalization.CultureInfo.InvariantCulture))
                {
                    Console.WriteLine($"    slow frame {t2 - t0:F1} ms: logic {t1 - t0:F1}, render {t2 - t1:F1}, pixels rasterized {renderer.Stats.PixelsRasterized - before}");
                }
                return t2 - t0;
            }
            void Settle(List<double> into)
            {
                // 60 frames of Dt are one second of app time.
                for (int i = 0; i < 60; i++) into.Add(Frame());
            }
            // Adds 1 + 15 + 60 = 76 samples: the press, the moves and the settling. At a width of
            // 540, a drag from 0.8 to 0.2 goes from x = 432 to 108 in steps of 21.6 pixels.
            void Drag(float fromX, float toX, List<double> into)
            {
                float y = h * 0.45f;
                rt.Input.FeedPointerMove(fromX, y);
                rt.Input.FeedPointerDown(fromX, y);
                into.Add(Frame());
                const int steps = 15;
                for (int i = 1; i <= steps; i++)
                {
                    rt.Input.FeedPointerMove(fromX + (toX - fromX) * i / steps, y);
                    into.Add(Frame());
                }
                rt.Input.FeedPointerUp(toX, y);
                Settle(into);
            }

            var finger = new List<double>();
            var tapped = new List<double>();
            for (int t = 0; t < turns; t++)
            {
                // Forward under the finger and back again.
                Drag(w * 0.8f, w * 0.2f, finger);
                // The way back returns to the starting page, so the next part of the turn begins
                // from the same place.
                Drag(w * 0.2f, w * 0.8f, finger);
                // Forward with Next, back under the finger (measured with the finger's).
                var button = ScreenTexts.Find(rt, next);
                if (button == null) break;
                // Pointer input is fed in window pixels, as in Drag, so the button's centre is
                // converted first.
                var (bx, by) = host.ToWindowPixels(button.Center);
                rt.Input.FeedPointerMove(bx, by);
                rt.Input.FeedPointerDown(bx, by);
                // One frame runs between press and release, so the app sees them in different
                // frames.
                tapped.Add(Frame());
                rt.Input.FeedPointerUp(bx, by);
                Settle(tapped);
                Drag(w * 0.2f, w * 0.8f, finger);
            }
            return (finger, tapped);
        }
        finally
        {
            AppConfig.Configuration = oldConfig;
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
