/*
 * Opens the real screens at a large text size and measures whether each text fits its box, whether
 * chips and cards grow, and whether the drawn frame is up to date. CutTexts does the measuring for
 * a whole node tree, and FullRedraw supplies the picture that a cached frame is compared with.
 * Screens load their rows and pictures over time, so the tests wait with Until for the content and
 * then advance the clock before they measure or take a screenshot.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Trails;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using SkiaSharp;

namespace Kelmoor.Tests.UIKit;

/// <summary>The screens a visitor reads most, at the largest text size: drawn, and no text cut or overflowing its box.</summary>
public class TextSizeLookTests
{
    /// <summary>
    /// Texts whose box is too small for the lines they show (cut through a line, or overflowing onto what is below),
    /// with their paths; with <paramref name="strict"/>, also texts that end in "…" because of their line limit.
    /// </summary>
    internal static List<string> CutTexts(Node root, bool strict)
    {
        var cut = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            // Inactive and blank texts show nothing that could be cut, so they are passed over.
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.VisibleText)) continue;
            var r = t.Node.Rect;
            // Without a width there is nothing to wrap against, and the preferred height would
            // mean nothing.
            if (r.Width <= 0) continue;
            float needs = t.GetPreferredHeight(r.Width);
            // One unit of slack absorbs rounding: a text that needs 50.8 in a box of 50 passes,
            // one that needs 52 is reported.
            bool tooSmall = needs > r.Height + 1;
            if (tooSmall || (strict && t.IsTruncated)) cut.Add($"{t.Node.Path} \"{t.VisibleText}\" ({r.Width:0}x{r.Height:0}, needs {needs:0})");
        }
        return cut;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void At_130_percent_the_main_screens_show_every_text_whole(int width, int height)
    {
        // The size is put into the preferences file while the data folder is prepared, so the app
        // starts at 130 % and builds its screens with it. The change at run time is covered by the
        // tests further down.
        using var app = new AppRig(width: width, height: height, prepareData: a =>
            File.WriteAllText(Path.Combine(a.DataDir, "preferences.json"), "{\"" + TextSize.PrefKey + "\": 130}"));
        app.ToWalkthrough();
        var walk = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        var page = walk.Node.GetComponentsInChildren<WalkthroughPage>()[0];
        app.Until(() => page.img!.Sprite != null, "the first page's picture");
        app.Host.Advance(1f);
        var problems = new List<string>();
        // The stop's page keeps every word; lists may end a one-line subtitle in "…" as at any size.
        void Look(string name, UIScreenView view, bool strict = false)
        {
            // The width in the file name keeps the pictures of the two window sizes apart.
            app.Host.Screenshot(Shots.Path($"text130-{name}-{width}.png"));
            problems.AddRange(CutTexts(view.Node, strict).Select(p => name + ": " + p));
        }
        Look("walkthrough", walk, strict: true);
        app.Show(ScreenType.TrailList);
        app.Until(() => app.Host.IsTextVisible("Kelmoor Sculpture Trail"), "the trail rows", 20);
        var trails = app.View<UIScreenView>(ScreenType.TrailList);
        // All is also true for an empty list; the wait for the row text just above is what makes
        // sure there are rows to check.
        app.Until(() => trails.Node.GetComponentsInChildren<SculptureTrail>().Take(2).All(t => t.bg.img?.Sprite != null), "the first trail covers", 20);
        app.Host.Advance(1f);
        Look("trails", trails);
        app.Tap("Kelmoor Sculpture Trail", 2f);
        app.Until(() => app.Host.IsTextVisible("The Heron"), "the stop rows", 20);
        app.Host.Advance(1f);
        Look("stops", app.View<UIScreenView>(ScreenType.PhysicalPoi));
        app.OpenMenu();
        Look("menu", app.View<UIScreenView>(ScreenType.Menu));
        app.View<ScreenMenuUI>(ScreenType.Menu).CloseMenu();
        app.Host.Advance(1f);
        app.Show(ScreenType.UpcomingEvents);
        app.Loader.GetSculptureEvetns(false);
        // Counts to two instead of using All, because no event row has been waited for yet and All
        // would pass on an empty list.
        app.Until(() => app.View<ScreenUpcomingEventsUI>(ScreenType.UpcomingEvents).Node.GetComponentsInChildren<EventCeil>().Take(2).Count(e => e.bg.img?.Sprite != null) == 2, "the first event covers", 20);
        app.Host.Advance(1f);
        Look("events", app.View<UIScreenView>(ScreenType.UpcomingEvents));
        // The chosen event is handed over through the shared TrailsHandler, so it has to be set
        // before the details screen is shown. The trail and the stop below are passed in the same
        // way.
        TrailsHandler.instance.sculptureEvent = app.Loader.data.sculptureEvents[0];
        app.Show(ScreenType.EventsDetails);
        app.Host.Advance(1f);
        Look("event", app.View<UIScreenView>(ScreenType.EventsDetails));
        TrailsHandler.instance.CurrentTrail = app.Loader.data.trails.First(t => t.num == "1");
        TrailsHandler.instance.CurrentTrailPoi = app.Loader.data.trailPois.First(p => p.num == "3");
        app.Show(ScreenType.PhysicalPoiDetails);
        app.Host.Advance(2f);
        var details = app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails);
        app.Until(() => details.imgs.Count > 0 && details.imgs[0].GetComponent<Image>()!.Sprite != null, "the stop's first picture", 20);
        app.Host.Advance(0.5f);
        Look("details", details, strict: true);
        // Zero is the lower end of the scroll range, so the second look shows the bottom of the
        // page.
        details.scrollRect.VerticalNormalizedPosition = 0f;
        app.Host.Advance(0.5f);
        Look("details-end", details, strict: true);
        app.Show(ScreenType.MultiLanguage);
        Look("language", app.View<UIScreenView>(ScreenType.MultiLanguage));
        // Checked only after the last screen, so a failure names the problems of all screens
        // together.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Chips_filled_before_the_text_size_changes_fit_their_text_after_it()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.TrailList);
        app.Until(() => app.Host.IsTextVisible("Kelmoor Sculpture Trail"), "the trail rows", 20);
        app.Host.Advance(1f);
        var list = app.View<UIScreenView>(ScreenType.TrailList);
        // Searches the tree again on each call, so rows that were rebuilt after a size change are
        // the ones measured.
        List<Text> Chips() => list.Node.GetComponentsInChildren<SculptureTrail>().SelectMany(t => new[] { t.txtPoiCount, t.txtPoiTime }).ToList();
        // Needed because Assert.All passes when there is nothing to check.
        Assert.NotEmpty(Chips());
        Assert.All(Chips(), c => Assert.False(c.IsTruncated, c.Content));

        // Goes up and back down, so chips must fit both after growing and after returning to the
        // normal size.
        foreach (int percent in new[] { 130, 100 })
        {
            TextSize.Set(percent);
            app.Host.Advance(0.5f);
            Assert.All(Chips(), c => Assert.False(c.IsTruncated, $"\"{c.Content}\" at {percent} %"));
        }
        // Measured at 100 %, where the loop ended. The text grows by 1.3, but only 1.15 is asked
        // of the chip, as it need not widen in full proportion.
        float narrow = Chips()[0].Node.Parent!.Rect.Width;
        TextSize.Set(130);
        app.Host.Advance(0.5f);
        Assert.True(Chips()[0].Node.Parent!.Rect.Width > narrow * 1.15f, "the chip grew with its text");
    }

    [Fact]
    public void Choosing_130_percent_on_the_language_screen_redraws_every_screen_at_the_new_size_and_then_rests()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var language = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        var header = language.Node.FindDeep("Header")!.Find("Title")!.GetComponent<Text>()!;
        var trailsTitle = app.View<UIScreenView>(ScreenType.TrailList).Node.FindDeep("Header")!.Find("Title")!.GetComponent<Text>()!;
        var intro = language.Node.FindDeep("Intro")!;
        float introHeight = intro.Rect.Height;
        // Draws one frame at the old size, so that cached layers exist before the change. Without
        // it the comparison below could not catch a layer that was wrongly kept.
        app.Host.Render().Dispose();

        app.Tap("130 %");
        Assert.Equal(130, Prefs.GetInt(TextSize.PrefKey, 0));
        // The title is 50 at the normal size, and 50 × 1.3 = 65.
        Assert.Equal(65f, header.FontSize);
        // The trail list is hidden; its texts are restyled all the same.
        Assert.Equal(65f, trailsTitle.FontSize);
        Assert.True(intro.Rect.Height > introHeight * 1.25f, $"intro {introHeight} -> {intro.Rect.Height}");
        Assert.True(language.textSizeToggles[2].IsOn && !language.textSizeToggles[0].IsOn);

        // Cached layers of the screen are drawn again at the new size: the frame equals a full redraw.
        using var cached = SKBitmap.FromImage(app.Host.Render());
        using var full = FullRedraw(app.Host);
        // Every second pixel in both directions is compared, a quarter of the frame, and a
        // difference of up to 3 per colour channel is ignored. The limit is one in 2000 of those
        // samples: for 1080×1920 that is 518400 / 2000 = 259, so 258 differing pixels still pass.
        int differ = 0;
        for (int y = 0; y < full.Height; y += 2)
            for (int x = 0; x < full.Width; x += 2)
            {
                SKColor a = cached.GetPixel(x, y), b = full.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) > 3 || Math.Abs(a.Green - b.Green) > 3 || Math.Abs(a.Blue - b.Blue) > 3) differ++;
            }
        Assert.True(differ < full.Width * full.Height / 4 / 2000, $"{differ} pixels differ from a full redraw");

        // Nothing changes any more: no frame is drawn.
        app.Host.Step(30);
        // The first 30 steps let running changes settle and this draw meets any request still
        // open; the 30 steps after it must not ask for another frame.
        app.Host.Render().Dispose();
        app.Host.Step(30);
        Assert.False(app.Host.Runtime.NeedsRender);

        // A screen that was hidden during the change comes back laid out for the new size.
        app.Show(ScreenType.TrailList);
        app.Until(() => app.Host.IsTextVisible("Kelmoor Sculpture Trail"), "the trail rows", 20);
        var trailList = app.View<UIScreenView>(ScreenType.TrailList);
        Assert.Empty(CutTexts(trailList.Node, strict: false));
        Assert.True(trailList.Node.FindDeep("Trail")!.Rect.Height > ScreenTrailListBuilder.RowHeight, "the trail card grew");

        app.Show(ScreenType.MultiLanguage);
        app.Tap("100 %");
        Assert.Equal(50f, header.FontSize);
        // The height has to return to where it began, which shows that sizes are worked out from
        // the normal size and do not build up with each change.
        Assert.Equal(introHeight, intro.Rect.Height, 1f);
    }

    /// <summary>
    /// Draws the current state with a new renderer that has layers switched off, so nothing cached
    /// can reach the result. Render is given only a canvas and a size and takes the scene from the
    /// running app, so the host must still be alive. The caller owns the returned bitmap and
    /// disposes it.
    /// </summary>
    private static SKBitmap FullRedraw(HeadlessHost host)
    {
        int w = host.Runtime.DisplayState.Width, h = host.Runtime.DisplayState.Height;
        using var renderer = new SkiaRenderer { UseLayers = false };
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        renderer.Render(surface.Canvas, w, h);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Copies the pixels into the bitmap's own memory, because the surface is disposed when the
        // method returns.
        surface.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0);
        return bmp;
    }
}
