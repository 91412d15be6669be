using System.Numerics;
using System.Text.Json;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Bench;

/// <summary>The upcoming events list with 50 events on the real app and the demo content: frame times while it is flung down and back.</summary>
public static class ListingsBench
{
    private const double TargetP99 = 8.0;

    public static int Run(string[] args)
    {
        int events = 50;
        var sizes = args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        Console.WriteLine($"Events list with {events} events, flung down and back three times at 2500 units/s ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"{"size",-10} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8}");
        bool met = true;
        foreach (var (w, h) in sizes)
        {
            var ms = Measure(w, h, events);
            if (ms == null) return 1;
            ms.Sort();
            double median = ms[ms.Count / 2];
            double p99 = ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(ms.Count * 0.99) - 1)];
            Console.WriteLine($"{w + "x" + h,-10} {ms.Count,7} {median,10:F2} {p99,8:F2} {ms[^1],8:F2}");
            if (w == 540 && p99 > TargetP99) met = false;
        }
        Console.WriteLine(met ? $"p99 at 540x960 within {TargetP99} ms" : $"p99 at 540x960 above {TargetP99} ms");
        return met ? 0 : 3;
    }

    private static List<double>? Measure(int w, int h, int count)
    {
        using var app = BenchApp.Start("listings", w, h);
        bool Ready() => UIController.instance is { IsDestroyed: false } ui && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.Walkthrough
            && ApiHandler.instance is { } loader && loader.data.sculptureEvents.Count > 0;
        if (!app.StepUntil(Ready, 300))
        {
            Console.Error.WriteLine("listings: the app did not reach the walkthrough with its events");
            return null;
        }
        // Fifty events: the demo's, repeated under their own names.
        var data = ApiHandler.instance.data;
        var demo = data.sculptureEvents.ToList();
        data.sculptureEvents.Clear();
        for (int i = 0; i < count; i++)
        {
            var copy = JsonSerializer.Deserialize<SculptureEvent>(JsonSerializer.Serialize(demo[i % demo.Count], ContentJson.Options), ContentJson.Options)!;
            copy.num = (i + 1).ToString();
            copy.name = $"{demo[i % demo.Count].name} ({i + 1})";
            data.sculptureEvents.Add(copy);
        }
        UIController.instance.ShowNextScreen(ScreenType.UpcomingEvents);
        Events.OnWebRequestComplete(API_TYPE.API_EVENTS, "");
        var list = (ScreenUpcomingEventsUI)UIController.instance.getScreen(ScreenType.UpcomingEvents);
        bool Pictures() => list.contentParent.GetComponentsInChildren<EventCeil>() is { Count: > 0 } rows && rows.All(r => r.bg.img!.Sprite != null);
        if (!app.StepUntil(() => UIController.instance.currentScreens.Count > 0 && UIController.instance.getCurrentScreen() == ScreenType.UpcomingEvents && Pictures(), 120))
        {
            Console.Error.WriteLine("listings: the rows' pictures did not arrive");
            return null;
        }
        app.Settle();
        var ms = new List<double>();
        app.Frames(30, new List<double>());
        var content = list.scrollRect.Content!;
        float max = content.Rect.Height - list.scrollRect.Node.Rect.Height;
        for (int pass = 0; pass < 3; pass++)
        {
            for (float y = 0; y < max; y += 2500 * BenchApp.Dt)
            {
                content.AnchoredPosition = new Vector2(0, y);
                ms.Add(app.Frame());
            }
            for (float y = max; y > 0; y -= 2500 * BenchApp.Dt)
            {
                content.AnchoredPosition = new Vector2(0, y);
                ms.Add(app.Frame());
            }
        }
        return ms;
    }
}
