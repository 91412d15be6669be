/*
 * Measures a synthetic card list, built by CardScreen, on a headless host, and prints its frame
 * times beside the walkthrough's. For each window size Run calls Measure twice, with the
 * renderer's layers on and off, and then MeasureWalkthrough, which drives the app itself. Measure
 * animates the nodes CardScreen hands back by writing their positions and alpha directly, one step
 * per frame, and returns the raw times in a Result. Print turns each list into a row and passes
 * the held ones to the static Goals, which must have them all before Verdict gives the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Bench;

/// <summary>
/// Frame time (logic + Skia raster, upload excluded) of a card-list screen — 30 cards with blurred shadows,
/// 40 lines of text, 6 pictures — while it slides in and while it is scrolled, at two window sizes.
/// </summary>
public static partial class FrameBench
{
    /// <summary>
    /// Exit code 0 or 3 comes from Goals.Verdict; 1 means the walkthrough was not reached, and then
    /// no verdict is printed. The --slides number also sets how many page turns the walkthrough
    /// makes.
    /// </summary>
    public static int Run(string[] args)
    {
        int slides = ArgInt(args, "--slides", 12);
        // When both switches are given, --large-only wins.
        var sizes = args.Contains("--large-only") ? new[] { (1080, 1920) } : args.Contains("--small-only") ? new[] { (540, 960) } : new[] { (540, 960), (1080, 1920) };
        Console.WriteLine($"Frame time of the card-list screen (Release: {!Debugger.IsAttached && IsOptimized()}, {Environment.ProcessorCount} cores, {BandsLabel()})");
        Console.WriteLine("Each gesture runs once unmeasured first; the full redraw rows and the first frame are for comparison, not held to the goal");
        Console.WriteLine($"{"size",-10} {"scenario",-26} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8}  goal");
        foreach (var (w, h) in sizes)
        {
            // The same gestures with layers on and then off, in a new host each time, so the two
            // sets of rows can be compared. Only the layered slide-in and scroll are held to the
            // goal.
            foreach (bool layers in new[] { true, false })
            {
                var result = Measure(w, h, slides, layers);
                string tag = layers ? "" : " (full redraw)";
                Print(w, h, "first frame" + tag, [result.First], false);
                Print(w, h, "slide-in" + tag, result.Slide, layers);
                Print(w, h, "scroll" + tag, result.Scroll, layers);
                Print(w, h, "idle" + tag, result.Idle, false);
            }
            if (args.Contains("--no-walkthrough")) continue;
            var turn = MeasureWalkthrough(w, h, slides);
            if (turn == null) return 1;
            Print(w, h, "walkthrough, finger", turn.Value.Finger, true);
            Print(w, h, "walkthrough, Next", turn.Value.Next, true);
        }
        return Goals.Verdict("frames");
    }

    /// <summary>
    /// Creates a renderer just to read its band count, since no host is running yet when the
    /// heading is printed.
    /// </summary>
    private static string BandsLabel() => $"{new SkiaRenderer().BandCount} raster bands";

    /// <summary>
    /// Tells from the assembly's DebuggableAttribute whether the JIT may optimize; an assembly
    /// without the attribute counts as optimized.
    /// </summary>
    private static bool IsOptimized()
    {
        var attr = typeof(FrameBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false).OfType<DebuggableAttribute>().FirstOrDefault();
        return attr == null || !attr.IsJITOptimizerDisabled;
    }

    /// <summary>
    /// Sorts the list in place for the median, p99 and maximum, and needs at least one entry. A
    /// single entry, as for the first frame, fills all three columns with the same number. Rows
    /// that are not held never reach Goals, so they do not add to its count of checked goals.
    /// </summary>
    private static void Print(int w, int h, string scenario, List<double> ms, bool held)
    {
        ms.Sort();
        double median = ms[ms.Count / 2];
        double p99 = Goals.Percentile(ms, 0.99);
        Console.WriteLine($"{w + "x" + h,-10} {scenario,-26} {ms.Count,7} {median,10:F2} {p99,8:F2} {ms[^1],8:F2}  {(held ? Goals.Frames($"{w}x{h} {scenario}", w, p99) : "")}");
    }

    /// <summary>
    /// Frame times in ms: the very first frame alone, then the lists in the order they were
    /// recorded, until Print sorts them.
    /// </summary>
    private sealed record Result(double First, List<double> Slide, List<double> Scroll, List<double> Idle);

    /// <summary>
    /// Runs the whole sequence on one host: first frame, warm-up, slide-in, scroll, idle. The
    /// layers switch is set before the screen is built, so even the first frame is drawn in the
    /// chosen mode.
    /// </summary>
    private static Result Measure(int w, int h, int slides, bool layers)
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-bench-").FullName;
        try
        {
            using var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, Width = w, Height = h });
            var rt = host.Runtime;
            ((SkiaRenderer)rt.Renderer!).UseLayers = layers;
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            var screen = CardScreen.Build();
            const float dt = HeadlessHost.FrameSeconds;
            var clock = Stopwatch.StartNew();
            var renderer = (SkiaRenderer)rt.Renderer!;
            double logic = 0, render = 0;
            // Steps the host once and draws only if something changed, giving the time in ms.
            // Creating the surface outside keeps its cost out of the figures. With
            // KELMOOR_BENCH_SLOW set to a number of ms, each frame above it is also reported.
            double Frame()
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                host.Step();
                var t1 = clock.Elapsed.TotalMilliseconds;
                if (rt.NeedsRender) rt.Render(surface.Canvas, w, h);
                var t2 = clock.Elapsed.TotalMilliseconds;
                logic += t1 - t0;
                render += t2 - t1;
                if (Environment.GetEnvironmentVariable("KELMOOR_BENCH_SLOW") is { } slow && t2 - t0 > double.Parse(slow))
                {
                    Console.WriteLine($"    slow frame {t2 - t0:F1} ms: logic {t1 - t0:F1}, pixels so far {renderer.Stats.PixelsRasterized}, moved {renderer.Stats.PixelsMoved}");
                }
                return t2 - t0;
            }
            // Prints averages when KELMOOR_BENCH_DETAIL is 1, and in any case clears the counters
            // and sums so the next stretch starts from zero. "record+walk" is what remains of the
            // render time after the raster and present parts are taken off.
            void Breakdown(string what, int frames)
            {
                var st = renderer.Stats;
                if (Environment.GetEnvironmentVariable("KELMOOR_BENCH_DETAIL") == "1")
                {
                    Console.WriteLine($"    {what}: per frame logic {logic / frames:F2} ms, render {render / frames:F2} ms (raster {st.RasterTime.TotalMilliseconds / frames:F2}, present {st.PresentTime.TotalMilliseconds / frames:F2}, record+walk {(render - st.RasterTime.TotalMilliseconds - st.PresentTime.TotalMilliseconds) / frames:F2}), graphics {st.GraphicsDrawn / frames}, pixels {st.PixelsRasterized / frames}");
                }
                st.Reset();
                logic = render = 0;
            }
            // Kept apart because it carries the one-time costs of a screen not drawn before; with
            // the 30 frames after it, it makes the 31 of the warm-up line.
            double first = Frame();
            for (int i = 0; i < 30; i++) Frame();
            Breakdown("warm-up", 31);

            var slide = new List<double>();
            float width = rt.RootRect.Width;
            // Slide 0 is unmeasured.
            for (int s = -1; s < slides; s++)
            {
                var into = s < 0 ? new List<double>() : slide;
                // The screen kit's show: 0.7 s, out-exponential, from the right edge.
                for (float t = 0; t <= 0.7f + 1e-4f; t += dt)
                {
                    // k runs from 0 to 1, fast and then slow. At t = 0 the panel stands a full
                    // width to the right with alpha 0.3; at t = 0.07 k is 0.5, so half the way is
                    // done and alpha is 0.8. The formula alone would end at about 0.999, so from
                    // 0.7 s on k is set to 1. The loop's 1e-4 of slack admits a last step that
                    // rounding has put just past 0.7.
                    float k = t >= 0.7f ? 1 : 1 - MathF.Pow(2, -10 * t / 0.7f);
                    screen.Panel.AnchoredPosition = new Vector2(width * (1 - k), 0);
                    screen.Group.Alpha = Math.Min(1, 0.3f + k);
                    into.Add(Frame());
                }
                // Puts the panel back outside the right edge and draws that once without recording
                // it, so the jump back is not counted in the next slide.
                screen.Panel.AnchoredPosition = new Vector2(width, 0);
                Frame();
            }
            Breakdown("slide-in", slide.Count + slides + 1);
            // Brings the panel to rest in view, fully opaque, with one unrecorded frame, so the
            // scroll does not begin with the cost of bringing the screen back.
            screen.Panel.AnchoredPosition = Vector2.Zero;
            screen.Group.Alpha = 1;
            Frame();

            var scroll = new List<double>();
            var content = screen.Scroll.Content!;
            // Read only after frames have run, because the content's height comes from its
            // ContentSizeFitter and not from a size set in Build.
            float max = content.Rect.Height - screen.Scroll.Node.Rect.Height;
            // Pass 0 is unmeasured.
            for (int pass = 0; pass < 4; pass++)
            {
                var into = pass == 0 ? new List<double>() : scroll;
                // A fast fling down the list and back, 2500 units per second.
                for (float y = 0; y < max; y += 2500 * dt)
                {
                    content.AnchoredPosition = new Vector2(0, y);
                    into.Add(Frame());
                }
                for (float y = max; y > 0; y -= 2500 * dt)
                {
                    content.AnchoredPosition = new Vector2(0, y);
                    into.Add(Frame());
                }
            }
            Breakdown("scroll", scroll.Count);
            var idle = new List<double>();
            for (int i = 0; i < 120; i++) idle.Add(Frame());
            return new Result(first, slide, scroll, idle);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Looks at the first occurrence of the name only. "--slides 5" gives 5; a missing name, a name
    /// with nothing after it, or a value that is not an integer gives the fallback.
    /// </summary>
    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}

/// <summary>The measured screen: a screen behind, and over it a header and a scrolling list of 30 cards.</summary>
internal sealed class CardScreen
{
    /// <summary>
    /// The node Measure slides sideways; Group, on the same node, fades it, and Scroll holds the
    /// list inside it.
    /// </summary>
    public required Node Panel { get; init; }
    public required CanvasGroup Group { get; init; }
    public required ScrollRect Scroll { get; init; }

    /// <summary>
    /// Builds the node tree from back to front and hands out the three parts Measure animates. The
    /// screen behind has the lower SortOrder, so it shows wherever the sliding panel leaves it
    /// uncovered or is still partly transparent.
    /// </summary>
    public static CardScreen Build()
    {
        var back = new Node("Previous screen").Stretch();
        back.AddComponent(new Canvas { SortOrder = 0 });
        new Node("Background", back).Stretch().AddComponent(new Image { Color = Color.FromHex("F6F4EF") });
        new Node("Header", back).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1080, 180)).AddComponent(new Image { Color = Color.FromHex("1E5A4C") });

        var root = new Node("Trail list").Stretch();
        root.AddComponent(new Canvas { SortOrder = 1 });
        root.AddComponent<HitTester>();
        var panel = new Node("Parent", root).Stretch();
        // Everything that slides hangs under this one node, so it can be kept as a layer and moved
        // whole; the rows with UseLayers off show the cost without that.
        panel.CacheAsLayer = true;
        var group = panel.AddComponent<CanvasGroup>();
        new Node("Background", panel).Stretch().AddComponent(new Image { Color = Color.FromHex("F6F4EF") });
        var header = new Node("Header", panel).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 180));
        header.AnchorMax = Vector2.One;
        header.AddComponent(new Image { Color = Color.FromHex("1E5A4C") });
        new Node("Title", header).Stretch(120, 0, 120, 0).AddComponent(new Text { Content = "Sculpture trails", FontSize = 60, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter });

        var view = new Node("Scroll View", panel).Stretch(0, 0, 0, 180);
        view.AddComponent<RectMask2D>();
        var content = new Node("Content", view);
        // Anchored and pivoted at the top edge, so a position of 0 shows the first card and a
        // growing y moves the list up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.AddComponent(new VerticalLayoutGroup { Spacing = 48, Padding = new RectOffset(48), ChildForceExpandHeight = false });
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var scroll = view.AddComponent(new ScrollRect { Horizontal = false, Content = content });

        // Six pictures are made once, before the cards; cards 0, 5, 10, 15, 20 and 25 take them by
        // i / 5.
        var pictures = Enumerable.Range(0, 6).Select(Picture).ToArray();
        for (int i = 0; i < 30; i++)
        {
            bool withPicture = i % 5 == 0;
            bool withSubtitle = i % 3 == 0;
            var card = new Node($"Card {i}", content);
            // Six cards of 760 and 24 of 220 make 9840 units; with 29 gaps of 48 and the padding
            // of 48 at top and bottom the list is 11328 high.
            card.AddComponent(new LayoutElement { PreferredHeight = withPicture ? 760 : 220 });
            card.AddComponent(new Image { Color = Color.White, CornerRadius = 36, Shadow = Kelmoor.UIKit.Theme.CardShadow });
            card.AddComponent<Button>();
            float top = 36;
            if (withPicture)
            {
                var cover = new Node("Cover", card).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 553));
                cover.AnchorMax = Vector2.One;
                cover.AddComponent(new Image { Sprite = pictures[i / 5], ScaleMode = ImageScaleMode.Cover, CornerRadius = 36 });
                top = 553 + 24;
            }
            // With a cover the title starts at 553 + 24 = 577 and a subtitle at 657, ending at 713
            // of 760; without one they start at 36 and 116, ending at 172 of 220. Moving AnchorMax
            // to the right corner makes the width follow the card, and OffsetMax, set after it,
            // keeps 48 units free on the right.
            var title = new Node("Title", card).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -top), new Vector2(0, 70));
            title.AnchorMax = Vector2.One;
            title.OffsetMax = new Vector2(-48, -top);
            title.AddComponent(new Text { Content = $"Trail {i + 1}: Ceann Sléibhe · Ścieżka nad rzeką", FontSize = 50, FontStyle = FontStyle.Bold, WrapMode = TextWrapMode.Overflow, Overflow = TextOverflow.Ellipsis });
            if (withSubtitle)
            {
                var sub = new Node("Subtitle", card).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -top - 80), new Vector2(0, 56));
                sub.AnchorMax = Vector2.One;
                sub.OffsetMax = new Vector2(-48, -top - 80);
                sub.AddComponent(new Text { Content = "12 stops · 2.5 h · Gaeilge · Deutsch · Polski", FontSize = 40, Color = Color.FromHex("5C6663"), WrapMode = TextWrapMode.Overflow, Overflow = TextOverflow.Ellipsis });
            }
        }
        return new CardScreen { Panel = panel, Group = group, Scroll = scroll };
    }

    /// <summary>
    /// Draws a gradient with 200 translucent circles and passes it through JPEG, so the sprite
    /// comes from encoded bytes as a picture file would. The seed fixes the colours and circles, so
    /// the layered and full redraw runs show the same pictures.
    /// </summary>
    private static Sprite Picture(int seed)
    {
        const int w = 1280, h = 720;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        var rnd = new Random(seed);
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [new SKColor((byte)rnd.Next(256), 120, 90), new SKColor(40, (byte)rnd.Next(256), 160)], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, paint);
        // Without this the circles would be filled by the gradient and not by their own colours.
        paint.Shader = null;
        for (int i = 0; i < 200; i++)
        {
            paint.Color = new SKColor((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 90);
            c.DrawCircle(rnd.Next(w), rnd.Next(h), rnd.Next(10, 120), paint);
        }
        using var image = surface.Snapshot();
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 85);
        return Sprite.FromBytes(jpeg.AsSpan(), name: $"picture{seed}.jpg");
    }
}
