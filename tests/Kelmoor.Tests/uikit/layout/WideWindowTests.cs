/*
 * Walks one app session in a 960×540 landscape window through the walkthrough, trail list, menu
 * and language list, then resizes the window three times. The steps depend on their order, since
 * each starts from the screen the one before left open, and time is advanced so that transitions
 * end before anything is read.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit.Layout;

public class WideWindowTests
{
    private const string Title = "Welcome to Kelmoor";
    private const string Text = "Your pocket guide to a small town with a big story. Discover sculptures, walks, events and local offers, all in one place.";

    [Fact]
    public void In_a_landscape_window_the_screens_keep_their_phone_shape_in_a_centred_column_and_the_aspect_ratio_follows_resizes()
    {
        using var app = new AppRig(width: 960, height: 540);
        app.ToWalkthrough();
        app.Host.Advance(1f);
        Assert.True(app.Host.IsTextVisible(Title));
        Assert.True(app.Host.IsTextVisible(Text));
        // The window itself is 960 / 540 = 1.78; the ratio reported is that of the phone-shaped
        // column.
        Assert.Equal(1080f / 1920f, UIController.AspectRatio, 4);
        var title = app.Host.FindText(Title)!;
        Assert.InRange(title.Center.X, app.Host.Runtime.RootRect.Center.X - 2, app.Host.Runtime.RootRect.Center.X + 2);

        // The screen still works as on the phone: skip leads to the trail list, the menu opens from the header.
        app.Tap("Skip");
        app.Host.TapPercent(92f, 4.7f);
        app.Host.Advance(1f);
        Assert.Equal(new[] { ScreenType.TrailList, ScreenType.Menu }, app.Controller.currentScreens);
        app.Host.Back();
        app.Host.Advance(1.2f);

        // An option list opens under its field, inside the column.
        app.Show(ScreenType.MultiLanguage);
        var field = app.View<Kelmoor.UI.ScreenLanguageUI>(ScreenType.MultiLanguage).languageDropdown.Node.WorldRect;
        app.Tap("English");
        var list = app.Host.Runtime.AllRoots().Single(r => r.Name == "Dropdown List").Find("List")!.WorldRect;
        // Y grows upwards, so the list's top edge meeting the field's bottom edge means it hangs
        // directly below.
        Assert.Equal(field.XMin, list.XMin, 1);
        Assert.Equal(field.YMin, list.YMax, 1);
        Assert.True(list.XMax <= app.Host.Runtime.RootRect.XMax + 0.5f);
        app.Host.Back();
        app.Host.Advance(1.2f);
        app.Controller.ShowNextScreen(ScreenType.TrailList);
        app.Host.Advance(1f);

        // A taller window than a phone's fills it; the ratio follows each change.
        foreach (var (w, h, ratio) in new[] { (540, 1200, 0.45f), (1280, 720, 1080f / 1920f), (540, 960, 1080f / 1920f) })
        {
            // 540 / 1200 = 0.45 is narrower than 1080 / 1920 = 0.5625, so the window's own ratio
            // counts; 1280×720 is wider and is held at 0.5625.
            app.Host.Runtime.DisplayState.SetSize(w, h);
            app.Host.Advance(0.5f);
            Assert.Equal(ratio, UIController.AspectRatio, 4);
            Assert.True(app.Host.IsTextVisible("Kelmoor Sculpture Trail"), $"{w}x{h}");
        }
    }
}
