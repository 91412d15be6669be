/*
 * Checks that one back press closes one thing only, working from the top down through share sheet,
 * menu, popup, open list and screen. The tests read the controller's currentScreens, which lists
 * the open screens with the topmost last, and send presses through the Back helper so that each is
 * handled before the next.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class BackKeyTests
{
    /// <summary>
    /// Looked up on each use, so it belongs to the runtime of the test that is running. The cast
    /// fails if another kind of share sheet is registered.
    /// </summary>
    private static InAppShareSheet Sheet => (InAppShareSheet)Runtime.Current.Get<IShareSheet>()!;

    private static void Back(AppRig app)
    {
        app.Host.Back();
        // Past the one-second pause of every back watch.
        app.Host.Advance(1.2f);
    }

    [Fact]
    public void Each_back_press_closes_only_the_topmost_of_sheet_menu_and_screen()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Tap("Skip");
        app.OpenMenu();
        app.Tap("About us");
        Assert.Equal(ScreenType.AboutUs, app.Current);
        app.OpenMenu();
        app.Tap("Share this app");
        Assert.True(Sheet.IsOpen);

        Back(app);
        Assert.False(Sheet.IsOpen);
        // The sheet is not a screen in this list: closing it leaves both the menu and the screen
        // below in place.
        Assert.Equal(new[] { ScreenType.AboutUs, ScreenType.Menu }, app.Controller.currentScreens);
        Assert.Equal(ScreenType.TrailList, app.Controller.previousScreen);

        Back(app);
        Assert.Equal(new[] { ScreenType.AboutUs }, app.Controller.currentScreens);
        Assert.True(app.View<ScreenAboutUsUI>(ScreenType.AboutUs).IsCanvasEnabled);
        // Leaving the list is not enough; the closed menu must stop drawing as well, while the
        // screen under it stays enabled.
        Assert.False(app.View<ScreenMenuUI>(ScreenType.Menu).IsCanvasEnabled);

        Back(app);
        Assert.Equal(new[] { ScreenType.TrailList }, app.Controller.currentScreens);
        Assert.False(app.View<ScreenAboutUsUI>(ScreenType.AboutUs).IsCanvasEnabled);
    }

    [Fact]
    public void Back_with_the_message_popup_open_closes_the_popup_and_leaves_the_screen()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.AboutThisApp);
        app.Controller.ShowPopupMsg("Oops", "Nothing here.");
        // Lets the popup finish opening before the press.
        app.Host.Advance(1f);

        Back(app);
        Assert.Equal(new[] { ScreenType.AboutThisApp }, app.Controller.currentScreens);
        Back(app);
        Assert.Equal(new[] { ScreenType.TrailList }, app.Controller.currentScreens);
    }

    [Fact]
    public void An_open_language_list_takes_the_back_press_and_leaves_with_its_screen()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var dropdown = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage).languageDropdown;
        app.Tap("English");
        Assert.True(dropdown.IsExpanded);

        Back(app);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(ScreenType.MultiLanguage, app.Current);

        // A screen that goes by another way takes its list with it.
        app.Tap("English");
        Assert.True(dropdown.IsExpanded);
        // This path involves no back press, so the list has to close because its screen is
        // leaving.
        app.Controller.ShowNextScreen(ScreenType.TrailList);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, app.Current);
        Assert.False(dropdown.IsExpanded);
        Assert.False(app.Host.IsTextVisible("Deutsch"));
    }
}
