/*
 * Measures how long frames take while the upcoming events list is scrolled, and holds the p99 to a
 * goal for each screen size and event count. Run reads the options and calls Measure once per
 * pair, which starts a new app, swaps the loaded events for the number asked, opens the list and
 * moves its content by hand, frame by frame. The times come back unsorted, or as null when the app
 * did not get far enough, which ends the run with exit code 1. With several counts, Run also
 * compares the p99 of the last one with that of the first.
 */
using System.Numerics;
using System.Text.Json;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Bench;

/// <summary>The upcoming events list with 50 events (or as many as asked) on the real app and the demo content: frame times while it is flung down and back.</summary>
public static class ListingsBench
{
    // The p99 with the most events may be at most this much above the p99 with the fewest: the list's cost must not grow with it.
    private const double FlatRatio = 1.3;

    public static int Run(string[] args)
    {
        // The counts keep the order given, and the growth ratio below divides the last one's p99
        // by the first one's. They therefore belong in ascending order, as in "--events 50,500". A
        // part that is not an integer makes int.Parse throw before anything is measured.
        var counts = (Text(args, "--events") ?? "50").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        var sizes = args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        Console.WriteLine($"Events list with {string.Join(", ", counts)} events, flung down and back once unmeasured, then three times at 2500 units/s ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"{"size",-10} {"events",7} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8}  goal");
        foreach (var (w, h) in sizes)
        {
            var p99s = new List<double>();
            foreach (var events in counts)
            {
                var ms = Measure(w, h, events);
                // Null means Measure has already printed its reason, so the run stops here without
                // a verdict on the sizes done before.
                if (ms == null) return 1;
                // The percentile, the median at Count / 2 and the maximum at the last index are
                // read from the sorted list.
                ms.Sort();
                double p99 = Goals.Percentile(ms, 0.99);
                p99s.Add(p99);
                Console.WriteLine($"{w + "x" + h,-10} {events,7} {ms.Count,7} {ms[ms.Count / 2],10:F2} {p99,8:F2} {ms[^1],8:F2}  " +
                    Goals.Frames($"{w}x{h} {events} events", w, p99));
            }
            if (counts.Count > 1)
            {
                // With p99s of 8 ms for the first count and 10 ms for the last, the ratio is 1.25
                // and stays within the 1.3 allowed.
                double ratio = p99s[^1] / p99s[0];
                Console.WriteLine($"{w + "x" + h,-10} p99 with {counts[^1]} events / with {counts[0]} events: {ratio:F2}  " +
                    Goals.AtMost($"{w}x{h} growth of the p99", ratio, FlatRatio));
            }
        }
        return Goals.Verdict("listings");
    }

    /// <summary>
    /// Returns the argument that follows the name, or null when the name is absent or comes last,
    /// so that the caller's default applies.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static List<double>? Measure(int w, int h, int count)
    {
        using var app = BenchApp.Start("listings", w, h);
        // The events are part of the condition because they are the templates copied below: with
        // none loaded, the modulo by demo.Count would divide by zero.
        bool Ready() => UIController.instance is { IsDestroyed: false } ui && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough
            && ApiHandler.instance is { } loader && loader.data.sculptureEvents.Count > 0;
        if (!app.StepUntil(Ready, 300))
        {
            Console.Error.WriteLine("listings: the app did not reach the walkthrough with its events");
            return null;
        }
        // Fifty events: the demo's, repeated under their own names.
        var data = ApiHandler.instance.data;
        // ToList takes a copy of the list first, since the Clear that follows empties the very
        // collection the templates come from.
        var demo = data.sculptureEvents.ToList();
        data.sculptureEvents.Clear();
        for (int i = 0; i < count; i++)
        {
            // A round trip through JSON gives each entry an object of its own, so setting num and
            // name leaves the template untouched. With 3 templates, i = 4 copies the second one
            // and becomes number 5.
            var copy = JsonSerializer.Deserialize<SculptureEvent>(JsonSerializer.Serialize(demo[i % demo.Count], ContentJson.Options), ContentJson.Options)!;
            copy.num = (i + 1).ToString();
            copy.name = $"{demo[i % demo.Count].name} ({i + 1})";
            data.sculptureEvents.Add(copy);
        }
        UIController.instance.ShowNextScreen(ScreenType.UpcomingEvents);
        // The events were swapped in memory without a request, so the completion event is raised
        // by hand.
        Events.OnWebRequestComplete(API_TYPE.API_EVENTS, "");
        var list = (ScreenUpcomingEventsUI)UIController.instance.getScreen(ScreenType.UpcomingEvents);
        // The count is checked first because All is true for an empty sequence, which would pass
        // before any row exists.
        bool Pictures() => list.contentParent.GetComponentsInChildren<EventCeil>() is { Count: > 0 } rows && rows.All(r => r.bg.img!.Sprite != null);
        if (!app.StepUntil(() => UIController.instance.currentScreens.Count > 0 && UIController.instance.getCurrentScreen() == ScreenType.UpcomingEvents && Pictures(), 120))
        {
            Console.Error.WriteLine("listings: the rows' pictures did not arrive");
            return null;
        }
        app.Settle();
        var ms = new List<double>();
        // These 30 frames go into a list that is dropped, so what is left over from opening the
        // screen stays out of the result.
        app.Frames(30, new List<double>());
        ((Kelmoor.Platform.SkiaRenderer)app.Runtime.Renderer!).Stats.Reset();
        // The totals start here, before pass 0, so the detail averages printed at the end take in
        // the unmeasured pass as well, unlike the returned times.
        app.LogicMs = app.RenderMs = 0;
        var content = list.scrollRect.Content!;
        // The same gesture whatever the length: down and back over at most the first 50 events, so a longer list costs more only if
        // its length does.
        var rows = list.contentParent.GetComponentsInChildren<EventCeil>();
        // Index 49 is the fiftieth row, and the sum gives how far its lower edge lies below the
        // top of the content. With 50 rows or fewer there is no such cap, and the scrollable
        // height alone decides.
        float reach = rows.Count > 50 ? -rows[49].Node.Rect.YMin - rows[49].Node.AnchoredPosition.Y : float.MaxValue;
        float max = Math.Min(content.Rect.Height - list.scrollRect.Node.Rect.Height, reach);
        var renderer = (Kelmoor.Platform.SkiaRenderer)app.Runtime.Renderer!;
        // Pass 0 is the unmeasured one: whatever the gesture builds or loads the first time is not counted.
        for (int pass = 0; pass < 4; pass++)
        {
            var into = pass == 0 ? new List<double>() : ms;
            // The position advances by a fixed 2500 * Dt units per frame, however long the frame
            // really took, so a slow machine draws the same positions as a fast one.
            for (float y = 0; y < max; y += 2500 * BenchApp.Dt)
            {
                content.AnchoredPosition = new Vector2(0, y);
                into.Add(app.Frame());
            }
            for (float y = max; y > 0; y -= 2500 * BenchApp.Dt)
            {
                content.AnchoredPosition = new Vector2(0, y);
                into.Add(app.Frame());
            }
        }
        // Opt-in breakdown of where a frame's time goes, with the totals divided by the renderer's
        // own frame count.
        if (Environment.GetEnvironmentVariable("KELMOOR_BENCH_DETAIL") == "1")
        {
            var st = renderer.Stats;
            Console.WriteLine($"    {count} events, {w}x{h}: per frame logic {app.LogicMs / st.Frames:F2} ms, render {app.RenderMs / st.Frames:F2} ms, layers recorded {st.LayersRecorded / (double)st.Frames:F2}, graphics {st.GraphicsDrawn / st.Frames}, pixels rasterized {st.PixelsRasterized / st.Frames}, " +
                $"moved {st.PixelsMoved / st.Frames}, nodes culled {st.NodesCulled / st.Frames}, record {st.RecordTime.TotalMilliseconds / st.Frames:F2} ms, raster {st.RasterTime.TotalMilliseconds / st.Frames:F2} ms, present {st.PresentTime.TotalMilliseconds / st.Frames:F2} ms");
        }
        return ms;
    }
}
