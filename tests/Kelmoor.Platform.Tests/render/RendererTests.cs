/*
 * Checks the renderer's shortcuts (kept layers, moved pixels, partial redraws, skipped rows) in
 * two ways: by comparing pixels with a full redraw of the same scene, and by reading the counters
 * in Stats. Build fills a fresh TestApp with a scene and returns the parts that tests change. A
 * test then alters a node, calls Step so the runtime takes the change in, and renders; AssertSame
 * compares that picture with RenderDirect's. Where counters are asserted, Stats.Reset must come
 * after Settle and before the render being measured, or earlier drawing would be counted too.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Render;

public class RendererTests
{
    /// <summary>A card shadow as the app draws them: 8 below, blur 24, black at 12 %.</summary>
    private static readonly Shadow CardShadow = new(new Vector2(0, -8), 24, new Color(0, 0, 0, 0.12f));

    /// <summary>
    /// Handles into the scene from Build. Title, Scroll and Cards sit under Panel, so changing them
    /// touches the panel's layer; Swatch sits beside Panel on the canvas and leaves that layer
    /// alone.
    /// </summary>
    private sealed class Screen
    {
        public required Node Canvas;
        public required Node Panel;
        public required ScrollRect Scroll;
        public required List<Node> Cards;
        public required Text Title;
        public required Image Swatch;
    }

    /// <summary>
    /// Paints a gradient from corner to corner, so a cover that is shifted or scaled wrongly gives
    /// different pixels; a flat colour would hide that. The snapshot outlives the surface, which is
    /// disposed on return.
    /// </summary>
    private static Sprite Picture(int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h), [SKColors.SteelBlue, SKColors.Orange], SKShaderTileMode.Clamp) };
        surface.Canvas.DrawRect(0, 0, w, h, paint);
        return Sprite.FromImage(surface.Snapshot());
    }

    /// <summary>A background, a header and a panel (kept as a layer) holding a scrolling list of cards.</summary>
    private static Screen Build(TestApp app, int cards = 8)
    {
        var canvas = app.Canvas();
        new Node("Background", canvas).Stretch().AddComponent(new Image { Color = Color.FromHex("F6F4EF") });
        // Lies before the panel in draw order, yet stays visible: it spans 20 to 120 units from
        // the bottom, while the view ends 200 above it. With the panel moved down by 60 the view
        // still ends at 140, clear of the swatch.
        var swatch = new Node("Swatch", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(100, 100));
        var swatchImage = swatch.AddComponent(new Image { Color = Color.FromHex("C8553D") });
        var panel = new Node("Panel", canvas).Stretch(0, 0, 0, 0);
        panel.CacheAsLayer = true;
        // The tests fade the panel through this group's Alpha, so it must be here even though
        // Build leaves it at its default.
        panel.AddComponent<CanvasGroup>();
        var header = new Node("Header", panel).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 180));
        header.AnchorMax = new Vector2(1, 1);
        header.AddComponent(new Image { Color = Color.FromHex("1E5A4C") });
        var title = new Node("Title", header).Stretch().AddComponent(new Text { Content = "Trails", FontSize = 60, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter });
        var view = new Node("View", panel).Stretch(0, 200, 0, 180);
        view.AddComponent<RectMask2D>();
        var content = new Node("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top edge, so a position of 0 shows the start of the list and
        // a larger Y pushes the content up, which scrolls towards its end.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        // Cards are 400 high and 48 apart, so a row starts every 448 units. Eight cards come to 96
        // of padding + 3200 + 7 × 48 = 3632 units; sixty come to 26928. The scroll offsets in the
        // tests are chosen against these heights.
        content.AddComponent(new VerticalLayoutGroup { Spacing = 48, ChildForceExpandHeight = false, Padding = new RectOffset(48, 48, 48, 48) });
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var scroll = view.AddComponent(new ScrollRect { Horizontal = false, Content = content });
        var pic = Picture(320, 180);
        var list = new List<Node>();
        for (int i = 0; i < cards; i++)
        {
            var card = new Node($"Card{i}", content);
            card.AddComponent(new LayoutElement { PreferredHeight = 400 });
            card.AddComponent(new Image { Color = Color.White, CornerRadius = 36, Shadow = CardShadow });
            card.AddComponent<Button>();
            // The cover takes 24 to 424 from the card's left edge; both texts start at 448, which
            // leaves the same gap of 24 on its other side.
            var img = new Node("Cover", card).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(400, 352));
            img.AddComponent(new Image { Sprite = pic, ScaleMode = ImageScaleMode.Cover, CornerRadius = 24 });
            new Node("Name", card).Stretch(448, 200, 24, 24).AddComponent(new Text { Content = $"Trail {i}: the <b>river</b> walk", FontSize = 50, MaxLines = 2, Overflow = TextOverflow.Ellipsis });
            new Node("Sub", card).Stretch(448, 24, 24, 220).AddComponent(new Text { Content = "Ceann · Ślad · Weg", FontSize = 40, Color = Color.FromHex("5C6663") });
            list.Add(card);
        }
        // Steps one frame but does not render, so a test can still change how the panel is cached
        // before its first picture.
        app.Step();
        return new Screen { Canvas = canvas, Panel = panel, Scroll = scroll, Cards = list, Title = title, Swatch = swatchImage };
    }

    /// <summary>
    /// The reference picture. A new renderer has nothing kept from earlier frames, and with
    /// UseLayers off it draws the panel straight to the surface. The app supplies only the size
    /// here, so call this after Step, when the scene is in the state to compare. The caller
    /// disposes the bitmap.
    /// </summary>
    private static SKBitmap RenderDirect(TestApp app)
    {
        int w = app.Runtime.DisplayState.Width, h = app.Runtime.DisplayState.Height;
        var direct = new SkiaRenderer { UseLayers = false };
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        direct.Render(surface.Canvas, w, h);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0);
        return bmp;
    }

    /// <summary>Near-identical pixels; a resampled layer (scaled mid-animation) may soften edges, so it only has to be close.</summary>
    private static void AssertSame(SKBitmap expected, SKBitmap actual, string step, bool resampled = false)
    {
        int bad = 0, worst = 0;
        long sum = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                var a = expected.GetPixel(x, y);
                var b = actual.GetPixel(x, y);
                // A pixel's difference is that of its worst channel, not a sum: (10, 20, 30, 255)
                // against (12, 20, 25, 255) gives 5, which counts as bad in the strict mode and
                // passes in the resampled one.
                int d = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)));
                worst = Math.Max(worst, d);
                sum += d;
                if (d > (resampled ? 48 : 3)) bad++;
            }
        }
        int n = expected.Width * expected.Height;
        // For 540 × 960 = 518400 pixels this allows 259 bad ones, or 10368 when resampled. The
        // worst value is only reported, so a few stray edge pixels pass however far off they are.
        Assert.True(bad <= n / (resampled ? 50 : 2000), $"{step}: {bad} pixels differ (worst {worst})");
        // The looser limits alone would let a slight shift of colour over the whole picture
        // through; the mean over all pixels catches it.
        if (resampled) Assert.True(sum / (double)n < 2.0, $"{step}: mean difference {sum / (double)n:F2}");
    }

    [Fact]
    public void Cached_and_partial_redraws_look_exactly_like_a_full_redraw_through_a_run_of_changes()
    {
        using var app = new TestApp();
        var s = Build(app);
        // The changes add up: each step starts from what the earlier ones left, so the list stays
        // scrolled and the card hidden to the end. Order matters, since "overlay off" looks up the
        // root made by "overlay shown". Only the last step scales the layer's pixels, hence its
        // looser comparison.
        var steps = new (string Name, Action Change, bool Resampled)[]
        {
            ("first frame", () => { }, false),
            ("panel moved", () => s.Panel.AnchoredPosition = new Vector2(40, -60), false),
            ("title changed", () => s.Title.Content = "Trails near Kelmoor", false),
            ("panel faded", () => s.Panel.GetComponent<CanvasGroup>()!.Alpha = 0.6f, false),
            ("list scrolled", () => s.Scroll.Content!.AnchoredPosition = new Vector2(0, 300), false),
            ("card hidden", () => s.Cards[1].SetActive(false), false),
            ("card restyled", () => s.Cards[2].GetComponent<Image>()!.Color = Color.FromHex("E2DED6"), false),
            ("swatch outside the panel", () => s.Swatch.Color = Color.FromHex("2E8B57"), false),
            ("panel back", () => { s.Panel.AnchoredPosition = Vector2.Zero; s.Panel.GetComponent<CanvasGroup>()!.Alpha = 1f; }, false),
            ("overlay shown", () =>
            {
                var overlay = app.Canvas("Overlay", 10);
                overlay.AddComponent<CanvasGroup>().Alpha = 0.8f;
                new Node("Dim", overlay).Stretch().AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f) });
                new Node("Spin", overlay).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160)).AddComponent<Spinner>();
            }, false),
            ("overlay off", () => app.Runtime.AllRoots().Single(r => r.Name == "Overlay").GetComponent<Canvas>()!.Enabled = false, false),
            ("panel scaled", () => s.Panel.LocalScale = new Vector3(0.9f, 0.9f, 1), true),
        };
        foreach (var (name, change, resampled) in steps)
        {
            // Change, step, then both renders: the two pictures must show the same frame, and the
            // app's renderer has to meet the changes one at a time to use what it kept from the
            // step before.
            change();
            app.Step();
            using var expected = RenderDirect(app);
            using var actual = app.Render();
            AssertSame(expected, actual, name, resampled);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scrolling_over_a_plain_background_moves_pixels_and_still_matches_a_full_redraw(bool panelCached)
    {
        using var app = new TestApp();
        var s = Build(app);
        s.Panel.CacheAsLayer = panelCached;
        // A plain background inside the panel lets the list's pixels be moved rather than redrawn.
        var bg = new Node("Panel background", s.Panel).Stretch();
        // Siblings draw in order, so as the last child this opaque fill would cover the header and
        // the list.
        bg.SetAsFirstSibling();
        bg.AddComponent(new Image { Color = Color.FromHex("F6F4EF") });
        app.Settle();
        var content = s.Scroll.Content!;
        // The scale is one half, so 37 and 81 fall on half pixels (18.5 and 40.5) while 80 and 20
        // are whole. 600 and 2600 are long jumps, the latter beyond the 2092 units that an
        // eight-card list can scroll in a view 1540 high. Ending on 0 sets the start for the
        // measured scroll below.
        foreach (var y in new[] { 37f, 80f, 81f, 20f, 600f, 2600f, 2500.5f, 0f })
        {
            app.Renderer.Stats.Reset();
            content.AnchoredPosition = new Vector2(0, y);
            app.Step();
            using var expected = RenderDirect(app);
            using var actual = app.Render();
            AssertSame(expected, actual, $"scrolled to {y}");
        }
        // A small scroll moves the list's pixels and draws only the strip that came into view
        // (plus, for a cached panel, one plain copy of the moved area into the window).
        app.Renderer.Stats.Reset();
        // From 0 to 20 units is 10 pixels. The view is 540 × 770 pixels, so about 540 × 760 =
        // 410400 can be moved, well over half the window, and the new strip is 5400, well under
        // the twentieth (25920) allowed.
        content.AnchoredPosition = new Vector2(0, 20);
        app.Step();
        app.Render().Dispose();
        long window = 540L * 960;
        var stats = app.Renderer.Stats;
        Assert.True(stats.PixelsMoved > window / 2, $"{stats.PixelsMoved} pixels moved");
        Assert.True(stats.PixelsRasterized < (panelCached ? stats.PixelsMoved + window / 20 : window / 20), $"{stats.PixelsRasterized} pixels drawn");
    }

    [Fact]
    public void A_long_list_over_a_clear_viewport_moves_pixels_walks_only_its_visible_rows_and_matches_a_full_redraw()
    {
        using var app = new TestApp();
        var s = Build(app, cards: 60);
        // As the app's scroll views are: a clear fill on the viewport takes the drags and paints nothing, over nothing in the panel.
        s.Scroll.Node.AddComponent(new Image { Color = Color.Clear });
        app.Settle();
        var content = s.Scroll.Content!;
        // Mixes short scrolls (3000 to 3020) with jumps longer than the view, where no old row
        // stays in sight, and a half-unit offset. All lie within the 26928 units of the list.
        foreach (var y in new[] { 40f, 81f, 3000f, 3020f, 20000f, 19950.5f, 0f })
        {
            app.Renderer.Stats.Reset();
            content.AnchoredPosition = new Vector2(0, y);
            app.Step();
            using var expected = RenderDirect(app);
            using var actual = app.Render();
            AssertSame(expected, actual, $"scrolled to {y}");
            // Two or three cards show; the other rows are not walked.
            Assert.True(app.Renderer.Stats.NodesCulled >= 50, $"at {y}: {app.Renderer.Stats.NodesCulled} nodes left out");
        }
        app.Renderer.Stats.Reset();
        content.AnchoredPosition = new Vector2(0, 20);
        app.Step();
        app.Render().Dispose();
        long window = 540L * 960;
        var stats = app.Renderer.Stats;
        Assert.True(stats.PixelsMoved > window / 2, $"{stats.PixelsMoved} pixels moved");
        // Build leaves the panel cached, so the moved area is also copied from the layer into the
        // window; the limit allows for that copy plus a twentieth of the window.
        Assert.True(stats.PixelsRasterized < stats.PixelsMoved + window / 20, $"{stats.PixelsRasterized} pixels drawn");
    }

    public static TheoryData<string> TransformChanges => new() { "moved", "faded", "scaled" };

    [Theory]
    [MemberData(nameof(TransformChanges))]
    public void A_cached_panel_that_only_moves_fades_or_scales_is_composited_not_redrawn(string change)
    {
        using var app = new TestApp();
        var s = Build(app);
        // The layer must be recorded and the scaled pictures must have arrived before counting; a
        // picture arriving later could cause a recording that the change did not.
        app.Settle();
        app.Renderer.Stats.Reset();
        switch (change)
        {
            case "moved": s.Panel.AnchoredPosition = new Vector2(300, 0); break;
            case "faded": s.Panel.GetComponent<CanvasGroup>()!.Alpha = 0.5f; break;
            default: s.Panel.LocalScale = new Vector3(0.95f, 0.95f, 1); break;
        }
        app.Step();
        app.Render().Dispose();
        // Only the two graphics outside the panel are drawn again; the panel is composited from its layer.
        Assert.Equal(2, app.Renderer.Stats.GraphicsDrawn);
        Assert.Equal(0, app.Renderer.Stats.LayersRecorded);
        Assert.Equal(1, app.Renderer.Stats.LayersComposited);
    }

    [Fact]
    public void Nothing_is_drawn_when_nothing_changed()
    {
        using var app = new TestApp();
        Build(app);
        app.Settle();
        // Several idle frames, so that something which asks for a render a little later is caught
        // as well.
        app.Step(5);
        Assert.False(app.Runtime.NeedsRender);
        app.Renderer.Stats.Reset();
        // Renders although nothing asks for it: the picture must then come from what is kept, with
        // all three counters at zero.
        app.Render().Dispose();
        Assert.Equal(0, app.Renderer.Stats.GraphicsDrawn);
        Assert.Equal(0, app.Renderer.Stats.LayersRecorded);
        Assert.Equal(0, app.Renderer.Stats.PixelsRasterized);
    }

    [Fact]
    public void An_unchanged_canvas_under_a_changing_one_keeps_its_recording_and_its_layers()
    {
        using var app = new TestApp();
        var s = Build(app);
        var overlay = app.Canvas("Overlay", 5);
        var dim = new Node("Dim", overlay).Stretch().AddComponent(new Image { Color = new Color(0, 0, 0, 0.2f) });
        app.Settle();
        // Read after Settle, when the layers exist. The same count after 200 frames shows that
        // they were neither dropped for lack of change nor added to on each frame.
        int kept = app.Renderer.LayerCount;
        for (int i = 0; i < 200; i++)
        {
            app.Renderer.Stats.Reset();
            // Runs from 0.202 to 0.300 and starts again every 50 frames, so the value differs from
            // the one before on every pass, the first included; an equal colour might draw nothing
            // and break the count of one.
            dim.Color = new Color(0, 0, 0, 0.2f + 0.002f * (i % 50 + 1));
            app.Step();
            app.Render().Dispose();
            // Only the dim is drawn again; the screen under it is replayed from its recording.
            Assert.Equal(1, app.Renderer.Stats.GraphicsDrawn);
        }
        Assert.Equal(kept, app.Renderer.LayerCount);
        using var expected = RenderDirect(app);
        using var actual = app.Render();
        AssertSame(expected, actual, "after 200 frames of a changing overlay");
        _ = s;
    }

    [Fact]
    public void A_small_change_redraws_only_its_own_area()
    {
        using var app = new TestApp();
        var s = Build(app);
        app.Settle();
        app.Renderer.Stats.Reset();
        s.Swatch.Color = Color.FromHex("2E8B57");
        app.Step();
        using var bmp = app.Render();
        // The swatch covers 10 to 60 pixels from the left and bottom edges, so a point 30 in from
        // both is well inside it; bitmap rows count from the top, hence 960 - 30.
        Assert.Equal(new SKColor(0x2E, 0x8B, 0x57), bmp.GetPixel(30, 960 - 30));
        // Two graphics in all: the swatch, and the background that has to be repainted beneath it.
        Assert.Equal(1, app.Renderer.Stats.GraphicsDrawn - 1);
        // The swatch is 50×50 pixels; the whole window is 540×960.
        Assert.InRange(app.Renderer.Stats.PixelsRasterized, 1, 20_000);
    }

    [Fact]
    public void A_spinner_asks_for_frames_only_while_it_can_be_seen()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var holder = new Node("Holder", canvas).Stretch();
        var group = holder.AddComponent<CanvasGroup>();
        new Node("Spin", holder).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120)).AddComponent<Spinner>();
        app.Step();
        app.Render().Dispose();
        app.Step();
        Assert.True(app.Runtime.NeedsRender);
        app.Render().Dispose();
        group.Alpha = 0;
        // The frame in which the spinner vanishes is itself a change and must be rendered first;
        // otherwise the request for it would still stand and hide whether the spinner has stopped
        // asking.
        app.Step();
        app.Render().Dispose();
        app.Step(3);
        Assert.False(app.Runtime.NeedsRender);
        Assert.False(app.Runtime.IsAnimating);
        group.Alpha = 1;
        app.Step();
        Assert.True(app.Runtime.NeedsRender);
    }

    [Theory]
    [InlineData("switched-off canvas")]
    [InlineData("inactive node")]
    public void A_hidden_subtree_changes_without_a_redraw_and_shows_its_changes_when_it_shows(string hiddenBy)
    {
        using var app = new TestApp();
        var s = Build(app);
        // A second screen over the first, hidden as the app hides screens (its canvas off) or by an inactive holder.
        var screen = app.Canvas("Other", 5);
        var canvas = screen.GetComponent<Canvas>()!;
        var holder = new Node("Holder", screen).Stretch();
        var box = new Node("Box", holder).Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200));
        var boxImage = box.AddComponent(new Image { Color = Color.FromHex("2E8B57") });
        // Both ways of hiding go through one action, so the rest of the test is the same for them.
        // Hiding comes before Settle, which clears the request that hiding makes.
        Action<bool> show = hiddenBy == "inactive node" ? holder.SetActive : on => canvas.Enabled = on;
        show(false);
        app.Settle();
        app.Step(3);
        Assert.False(app.Runtime.NeedsRender);

        // What a hidden carousel does each few seconds: its pages move, a dot changes colour, a size changes.
        box.AnchoredPosition = new Vector2(320, 340);
        boxImage.Color = Color.FromHex("1D4E89");
        box.SizeDelta = new Vector2(220, 220);
        app.Step(3);
        Assert.False(app.Runtime.NeedsRender);

        show(true);
        app.Step();
        Assert.True(app.Runtime.NeedsRender);
        using (var shown = app.Render())
        {
            // The box now spans 320 to 540 by 340 to 560, so (430, 450) is its centre. The old box
            // covered that point too, so it is the new colour that proves the change came through.
            var (x, y) = app.ToPixel(new Vector2(430, 450));
            Assert.Equal(new SKColor(0x1D, 0x4E, 0x89), shown.GetPixel(x, y));
            using var expected = RenderDirect(app);
            AssertSame(expected, shown, "shown after changes made while hidden");
        }

        // Hiding it again is a change of what is drawn.
        show(false);
        app.Step();
        Assert.True(app.Runtime.NeedsRender);
        using var hidden = app.Render();
        using var under = RenderDirect(app);
        AssertSame(under, hidden, "hidden again");
        _ = s;
    }

    [Fact]
    public void Layers_of_destroyed_nodes_are_released()
    {
        using var app = new TestApp();
        var s = Build(app);
        app.Render().Dispose();
        int kept = app.Renderer.LayerCount;
        Assert.True(kept >= 1);
        s.Panel.Destroy();
        // The count is read after another step and render, so the renderer has met the tree
        // without the panel. It drops by exactly one, the panel's own layer.
        app.Step();
        app.Render().Dispose();
        Assert.Equal(kept - 1, app.Renderer.LayerCount);
    }
}
