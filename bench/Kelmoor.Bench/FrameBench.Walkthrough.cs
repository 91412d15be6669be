using System.Numerics;
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Bench;

// The walkthrough's page turn, on the real app against the demo content: a finger dragging the page aside, and the Next button.
public static partial class FrameBench
{
    private static (List<double> Finger, List<double> Next)? MeasureWalkthrough(int w, int h, int turns)
    {
        using var app = BenchApp.Start("walk", w, h);
        var rt = app.Runtime;
        var next = new Regex("^(Next|Start exploring)$");
        bool OnWalkthrough() => UIController.instance is { IsDestroyed: false } ui && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough
            && ScreenTexts.Find(rt, next) != null;
        if (!app.StepUntil(OnWalkthrough, 300))
        {
            Console.Error.WriteLine("frames: the app did not reach the walkthrough");
            return null;
        }
        // Let the pictures arrive and the show end.
        app.Settle();
        var renderer = (SkiaRenderer)rt.Renderer!;
        if (Environment.GetEnvironmentVariable("KELMOOR_BENCH_SLOW") is { } slow)
        {
            long before = 0;
            app.BeforeFrame = () => before = renderer.Stats.PixelsRasterized;
            app.SlowFrame = (double.Parse(slow, System.Globalization.CultureInfo.InvariantCulture), (logic, render) =>
                Console.WriteLine($"    slow frame {logic + render:F1} ms: logic {logic:F1}, render {render:F1}, pixels rasterized {renderer.Stats.PixelsRasterized - before}"));
        }
        float y = h * 0.45f;
        var right = new Vector2(w * 0.8f, y);
        var left = new Vector2(w * 0.2f, y);
        var finger = new List<double>();
        var tapped = new List<double>();
        // Turn 0 is unmeasured.
        for (int t = -1; t < turns; t++)
        {
            var (f, n) = t < 0 ? (new List<double>(), new List<double>()) : (finger, tapped);
            // Forward under the finger and back again.
            app.Drag(right, left, f);
            app.Drag(left, right, f);
            // Forward with Next, back under the finger (measured with the finger's).
            var button = ScreenTexts.Find(rt, next);
            if (button == null) break;
            var (bx, by) = app.Host.ToWindowPixels(button.Center);
            app.Tap(new Vector2(bx, by), n);
            app.Drag(left, right, f);
        }
        return (finger, tapped);
    }
}
