/*
 * Tests the menu as an overlay on other screens: which entry it marks, where its entries lead, and
 * which entries and sections it shows for the content in the store. Each test starts its own
 * AppRig and reads the menu's view directly, while the controller's currentScreens gives the open
 * screens with the menu last. Request counts taken before a tap show whether an entry asked the
 * server for anything. The last test starts in the App scene with an empty store, so entries can
 * be seen to appear as their lists arrive.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class MenuTests
{
    [Fact]
    public void The_menu_marks_the_entry_of_the_screen_it_opens_over()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        var menu = app.View<ScreenMenuUI>(ScreenType.Menu);
        // Turns a table name into the menu's toggle; a name not listed gives null, and the
        // assertion that uses it would then throw.
        Toggle? Toggle(string name) => name switch
        {
            "digitalTrail" => menu.digitalTrail,
            "localLinks" => menu.localLinks,
            "upcomingEvetns" => menu.upcomingEvetns,
            "aboutUs" => menu.aboutUs,
            "aboutThisApp" => menu.aboutThisApp,
            "villageDiscount" => menu.villageDiscount,
            _ => null,
        };
        // Screen under the menu, the toggle switched on (none: no entry is marked, not the one of an earlier screen), the label made bold (-1: none).
        var table = new (ScreenType Screen, string? Toggle, int Bold)[]
        {
            (ScreenType.TrailList, "digitalTrail", 0),
            (ScreenType.LocalLinks, "localLinks", 1),
            (ScreenType.UpcomingEvents, "upcomingEvetns", 2),
            (ScreenType.AboutUs, "aboutUs", 3),
            (ScreenType.AboutThisApp, "aboutThisApp", 4),
            (ScreenType.VillageDiscount, "villageDiscount", -1),
            (ScreenType.MultiLanguage, null, -1),
            (ScreenType.Search, null, -1),
        };
        // One menu serves all rows in turn, so a mark left over from the previous screen would
        // fail the next row.
        foreach (var (screen, toggleName, bold) in table)
        {
            app.Show(screen);
            app.OpenMenu();
            Assert.Equal(new[] { screen, ScreenType.Menu }, app.Controller.currentScreens);
            Assert.Contains("currentScreen get: " + screen, app.LogLines);
            for (int i = 0; i < menu.labelTextList.Count; i++)
            {
                // Checks each label both ways: the one at bold must be bold and the others must
                // not. With -1 no index matches, so no label may be bold.
                Assert.True((i == bold) == (menu.labelTextList[i].FontStyle == FontStyle.Bold), $"{screen}: label {i}");
            }
            if (toggleName != null) Assert.True(Toggle(toggleName)!.IsOn, $"{screen}: {toggleName}");
            else Assert.Null(menu.toggleGroup!.GetFirstActiveToggle());
            menu.CloseMenu();
            // Gives the menu time to leave before the next row shows its screen and expects
            // exactly two open screens.
            app.Host.Advance(0.6f);
        }
    }

    [Fact]
    public void Entries_close_the_menu_and_open_their_screen_unless_it_is_already_open()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.TrailList);
        app.OpenMenu();
        // Counted with the menu already open, so a difference after the tap could only come from
        // choosing the entry of the screen already shown.
        int trails = app.Requests("trails.php");
        app.Tap("Digital trails");
        Assert.Equal(new[] { ScreenType.TrailList }, app.Controller.currentScreens);
        Assert.Equal(trails, app.Requests("trails.php"));

        // About us asks for its text only when none is stored.
        int about = app.Requests("master.php?api=about_us");
        app.OpenMenu();
        app.Tap("About us");
        Assert.Equal(ScreenType.AboutUs, app.Current);
        Assert.Equal(ScreenType.TrailList, app.Controller.previousScreen);
        Assert.Equal(about, app.Requests("master.php?api=about_us"));
        // Emptying the stored text makes the next visit take the other path, where exactly one
        // more request is expected.
        app.Loader.data.AboutUs = "";
        app.Show(ScreenType.TrailList);
        app.Host.Advance(1f);
        CloseAnyPopup(app);
        app.OpenMenu();
        app.Tap("About us", 2f);
        app.Until(() => app.Requests("master.php?api=about_us") == about + 1, "the about-us text to be asked for");
        // The server counts the request before the app has stored the answer, so the text needs a
        // wait of its own.
        app.Until(() => app.Loader.data.AboutUs.Length > 0, "the about-us text");
        // Shown before the text came, the page may have said it had none.
        CloseAnyPopup(app);

        app.OpenMenu();
        app.Tap("Language");
        Assert.Equal(ScreenType.MultiLanguage, app.Current);
        Assert.DoesNotContain(ScreenType.Menu, app.Controller.currentScreens);

        // Back in the menu closes it and nothing else.
        app.OpenMenu();
        var menu = app.View<ScreenMenuUI>(ScreenType.Menu);
        menu.OnBack();
        app.Host.Advance(0.6f);
        Assert.Equal(new[] { ScreenType.MultiLanguage }, app.Controller.currentScreens);
    }

    [Fact]
    public void With_the_full_content_every_section_shows_and_server_titles_fill_the_first_labels()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        var menu = app.View<ScreenMenuUI>(ScreenType.Menu);
        Assert.All(menu.Sections, s => Assert.True(s.Heading.ActiveSelf));
        // Compared in order, so a title that lands on the wrong label fails as well as a missing
        // one.
        Assert.Equal(new[] { "Digital trails", "Upcoming events", "Local links", "About us" }, menu.MenuTexts.Select(t => t.Content));
        Assert.Equal("Village discounts", menu.villageDiscount!.Node.Find("Label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Without_local_links_and_events_their_entries_and_section_stay_hidden_until_the_lists_come()
    {
        // Started on its own, the App scene finds an empty store when the menu starts.
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        var menu = app.View<ScreenMenuUI>(ScreenType.Menu);
        Assert.False(menu.localLinks!.Node.ActiveSelf);
        Assert.False(menu.upcomingEvetns!.Node.ActiveSelf);
        // Finds the heading through the entry it governs rather than by its text; Single fails if
        // the entry belongs to no section or to several.
        var whatsOn = menu.Sections.Single(s => s.Entries.Contains(menu.localLinks.Node)).Heading;
        Assert.False(whatsOn.ActiveSelf);
        Assert.True(menu.digitalTrail!.Node.ActiveSelf);

        // The menu follows the store: links that arrive later bring their entry and its section (a language change reloads them).
        app.Loader.GetLocalLinks();
        app.Until(() => app.Loader.isLocalLinksLoaded, "the local links");
        app.Host.Advance(1f);
        Assert.NotEmpty(app.Loader.data.localLinks);
        Assert.True(menu.localLinks.Node.ActiveSelf);
        // One visible entry is enough to bring the heading back: the links have come while the
        // events entry is still hidden.
        Assert.True(whatsOn.ActiveSelf);
        Assert.False(menu.upcomingEvetns.Node.ActiveSelf);
        // The menu list it asked for at start fills the labels when it comes.
        app.Until(() => menu.MenuTexts[0].Content == "Digital trails", "the server's menu titles");
    }

    /// <summary>
    /// Closes message popups until none is open and does nothing when there is none. The pause
    /// after each close lets the popup leave the screen list before the loop looks again.
    /// </summary>
    private static void CloseAnyPopup(AppRig app)
    {
        while (app.Controller.currentScreens.Contains(ScreenType.PopupMSG))
        {
            app.View<PopupMsgUI>(ScreenType.PopupMSG).ClosePopup();
            app.Host.Advance(0.6f);
        }
    }
}
