/*
 * Checks that switching language in a running app leaves the same texts on its screens as starting
 * the app in that language. Walk drives an AppRig from the trail list to the search results and
 * returns the texts by screen name. The main theory walks once in the first language, switches
 * through the menu, walks again, then compares that record with a walk on a second rig started in
 * the target language. The helpers find their targets by localized labels or content titles, so
 * one route serves either language. A second theory covers which language a start picks from the
 * system locale and the stored index.
 */
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

/// <summary>A language change from the menu leaves every screen as a fresh start in that language would show it.</summary>
public class LanguageChangeTests
{
    /// <summary>
    /// Looks the key up when called, so a label has to be fetched while the app is still in the
    /// language that shows it.
    /// </summary>
    internal static string T(string key) => Localization.GetLocalizedString(UITextTables.TableName, key);

    /// <summary>Menu → Language → the language → Save, then waits until the reload and its download are done.</summary>
    internal static void ChangeLanguageFromMenu(AppRig app, int index)
    {
        app.OpenMenu();
        app.Tap(Regex.Escape(T("Menu_Language")));
        app.Until(() => app.Current == ScreenType.MultiLanguage, "the language screen", 5);
        app.Host.Advance(1f);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        var options = screen.languageDropdown.Options;
        // The closed drop-down shows its current option, so a tap on that text opens the list;
        // only then can the wanted language be tapped. Texts are escaped because Tap takes a
        // pattern.
        app.Tap(Regex.Escape(options[screen.languageDropdown.Value].Text));
        app.Tap(Regex.Escape(options[index].Text));
        app.Tap(Regex.Escape(T("Save")), 0.1f);
        // Both conditions are needed: the loading sign can go while the last file is still coming
        // in.
        app.Until(() => !screen.loading!.ActiveSelf && app.Loader.AllDataFetched, "the reload in language " + index, 90);
        app.Host.Advance(1.5f);
    }

    /// <summary>Taps a text of the top screen, scrolling its lists down step by step until the text is in sight.</summary>
    internal static void TapInList(AppRig app, string text, float settle = 2f)
    {
        var pattern = Regex.Escape(text);
        var screen = app.Controller.getScreen(app.Current);
        // Moves every vertical list of the screen together, since the caller names only a text and
        // not the list that holds it.
        var scrolls = screen.Node.GetComponentsInChildren<ScrollRect>().Where(r => r.Vertical).ToList();
        // Tries nine positions, 1, 0.875 and so on down to 0, where 1 is the top. A text already
        // in sight skips the loop, and one never found still goes to Tap after the last position.
        for (float at = 1f; at >= -0.01f && !app.Host.IsTextVisible(pattern); at -= 0.125f)
        {
            foreach (var r in scrolls) r.VerticalNormalizedPosition = Math.Max(0, at);
            app.Host.Step(2);
        }
        app.Tap(pattern, settle);
    }

    /// <summary>The texts of the shown screens in drawing order, those scrolled out of sight too. The passing notice (an arrival
    /// at a stop) is left out: it comes and goes with the visitor's walk and the clock, not with a screen's content.</summary>
    private static List<string> Seen(AppRig app) => app.Host.ShownTexts()
        .Where(t => t.Node.GetComponentInParent<NotificationPopup>() == null)
        .Select(t => t.Text).ToList();

    /// <summary>Walks the screens a visitor reads, the way a visitor reaches them, and records what each one shows.</summary>
    internal static Dictionary<string, List<string>> Walk(AppRig app, Action<string>? look = null)
    {
        var seen = new Dictionary<string, List<string>>();
        // Stores the texts first, then calls look while the screen is still up. The names are the
        // keys by which two walks are compared, so they must not depend on the language.
        void Record(string screen)
        {
            seen[screen] = Seen(app);
            look?.Invoke(screen);
        }
        var data = app.Loader.data;
        var handler = TrailsHandler.instance;

        if (app.Current != ScreenType.TrailList) app.Show(ScreenType.TrailList);
        var list = app.View<ScreenTrailList_UI>(ScreenType.TrailList);
        // Rows are built after the screen opens; recording before there is one per trail would
        // make two walks differ by timing alone.
        app.Until(() => list.contentParent.Children.Count == data.trails.Count, "a row per trail", 20);
        app.Host.Advance(1f);
        Record("trail list");
        app.OpenMenu();
        Record("menu");
        app.View<ScreenMenuUI>(ScreenType.Menu).CloseMenu();
        app.Host.Advance(1f);

        // Trails are picked by type and stops by intro_id, not by a fixed title, so the same route
        // is found in each language. First throws if the content has no such trail.
        var walking = data.trails.First(t => t.type == TRAIL_TYPE.Physical);
        TapInList(app, walking.title);
        app.Until(() => app.Current == ScreenType.PhysicalPoi, "the walking trail's stops", 10);
        var stops = app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);
        int count = data.trailPois.Count(p => p.intro_id == walking.num);
        app.Until(() => stops.contentParent.Children.Count == count, "a row per stop", 10);
        app.Host.Advance(1f);
        Record("stop list");
        stops.OpenTab(true);
        // The markers and the stop panel become ready separately, so both are awaited before the
        // map is recorded.
        app.Until(() => MapController.instance.mapsMarkers.Count > 0 && stops.poiPanelAnimate.Node.ActiveSelf, "the map tab's markers", 30);
        app.Host.Advance(1.6f);
        Record("stop map");
        // Back to the list tab, because the stop is opened next by tapping its row.
        stops.OpenTab(false);
        app.Host.Advance(0.5f);

        // The stop must have questions, as the walk goes on from its page to the quiz.
        var stop = data.trailPois.First(p => p.intro_id == walking.num && p.questions.Count > 0);
        TapInList(app, stop.Name);
        app.Until(() => app.Current == ScreenType.PhysicalPoiDetails, "the stop page", 10);
        // The narration's length comes from its file, read off the main thread.
        var bar = app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails).narrationBar;
        // Waits only where there is a narration and a bar to show it; without audio the remaining
        // time might stay empty until the wait ran out.
        if (stop.audio_file.Length > 0 && bar != null) app.Until(() => bar.txtRemaining.Content.Length > 0, "the narration's length", 20);
        app.Host.Advance(1f);
        Record("stop page");
        app.View<ScreenPhysicalTrailsListDetailsUI>(ScreenType.PhysicalPoiDetails).OpenQuizScreen();
        app.Until(() => app.Current == ScreenType.Quiz, "the quiz", 10);
        app.Host.Advance(1.5f);
        Record("quiz");

        app.Show(ScreenType.TrailList);
        var reading = data.trails.First(t => t.type == TRAIL_TYPE.Informational);
        TapInList(app, reading.title);
        app.Until(() => app.Current == ScreenType.InformationalPoi, "the informational trail", 10);
        app.Host.Advance(1f);
        Record("informational trail");

        app.Show(ScreenType.UpcomingEvents);
        app.Loader.GetSculptureEvetns(false);
        // Records alone are not enough: the tap below takes its text from the first event and
        // needs a row that shows it.
        app.Until(() => data.sculptureEvents.Count > 0 && app.View<ScreenUpcomingEventsUI>(ScreenType.UpcomingEvents).Node.GetComponentsInChildren<EventCeil>().Count > 0, "the events", 20);
        app.Host.Advance(1f);
        Record("events");
        TapInList(app, data.sculptureEvents[0].name);
        app.Until(() => app.Current == ScreenType.EventsDetails, "an event's page", 10);
        app.Host.Advance(1f);
        Record("event page");
        app.Show(ScreenType.VillageDiscount);
        app.Loader.GetVillageDiscount(false);
        app.Until(() => data.villageDiscounts.Count > 0 && app.View<ScreenVillageDiscountUI>(ScreenType.VillageDiscount).Node.GetComponentsInChildren<DiscountCeil>().Count > 0, "the offers", 20);
        app.Host.Advance(1f);
        Record("offers");
        TapInList(app, data.villageDiscounts[0].business_name);
        app.Until(() => app.Current == ScreenType.VillageDiscDetails, "an offer's page", 10);
        app.Host.Advance(1f);
        Record("offer page");

        app.Show(ScreenType.LocalLinks);
        app.Host.Advance(1f);
        Record("local links");
        TapInList(app, data.localLinks[0].title);
        app.Until(() => app.Current == ScreenType.LocalLinkDetails, "a local link's page", 10);
        app.Host.Advance(1f);
        Record("local link page");

        app.Show(ScreenType.Search);
        var search = app.View<ScreenSearchUI>(ScreenType.Search);
        app.Until(() => search.searchField.IsFocused, "the search field", 5);
        Record("search");
        // A stop's name is in every language's content; its first word finds it and whatever else shares the word.
        app.Host.TypeText(stop.Name.Split(' ').OrderByDescending(w => w.Length).First());
        // The query just typed is the longest word of the stop's name, the earliest one on a tie
        // because the sort is stable.
        app.Host.Advance(1f);
        Record("search results");
        app.Host.Back();
        app.Host.Back();
        app.Host.Advance(1f);
        _ = handler;
        return seen;
    }

    /// <summary>
    /// The numbers are stored language indexes: 0 is English, 2 German and 5 Polish. The second
    /// case therefore starts and ends outside English.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 5)]
    public void After_a_change_from_the_menu_every_screen_reads_as_a_fresh_start_in_that_language(int from, int to)
    {
        Dictionary<string, List<string>> changed, fresh;
        using (var app = new AppRig(storedLanguage: from))
        {
            app.ToWalkthrough();
            // Every screen is built once in the first language, so what a change leaves behind shows.
            Walk(app);
            ChangeLanguageFromMenu(app, to);
            changed = Walk(app);
        }
        // The first rig is disposed before this one starts, since both use static state such as
        // Localization and Prefs.
        using (var app = new AppRig(storedLanguage: to))
        {
            app.ToWalkthrough();
            fresh = Walk(app);
        }
        var differences = new List<string>();
        foreach (var (screen, texts) in fresh)
        {
            var after = changed[screen];
            // Except compares sets, so it misses repeats and order. For [A, A, B] against [A, B]
            // both lists are empty and only SequenceEqual tells them apart, which gives the "same
            // texts" note below.
            var missing = texts.Except(after).ToList();
            var extra = after.Except(texts).ToList();
            if (missing.Count > 0 || extra.Count > 0 || !texts.SequenceEqual(after))
            {
                differences.Add($"{screen}: a fresh start shows [{string.Join(" | ", missing)}], the change shows [{string.Join(" | ", extra)}]"
                    + (missing.Count == 0 && extra.Count == 0 ? " (same texts, other order or count)" : ""));
            }
        }
        // Asserted after the loop, so one run reports every screen that differs.
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>
    /// The language part of the system locale decides, whatever region, encoding or modifier
    /// follows. French, which the guide lacks, and no locale at all give English; a stored index
    /// wins over the system, so 4 gives Italian on a German machine. A null title skips the title
    /// check.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "de", "Digitale Rundgänge")]
    [InlineData("pl_PL", null, "pl", "Szlaki cyfrowe")]
    [InlineData("ga_IE@euro", null, "ga", null)]
    [InlineData("fr_FR.UTF-8", null, "en", "Digital trails")]
    [InlineData(null, null, "en", "Digital trails")]
    [InlineData("de_DE.UTF-8", 4, "it", null)]
    public void A_first_start_opens_in_the_system_language_when_the_guide_has_it(string? lang, int? stored, string locale, string? trailsTitle)
    {
        using var app = new AppRig(storedLanguage: stored, systemLocale: lang);
        app.ToWalkthrough();
        Assert.Equal(locale, Localization.SelectedLocale!.Code);
        Assert.Equal(UITextTables.LoadLocales().ToList().FindIndex(l => l.Code == locale), Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        // One index serves two lists: the stored number is the locale's place in the text tables
        // and the language's place in the server's list.
        Assert.Equal(Prefs.GetInt(GameData.MULTI_LANGUAGE, -1), app.Loader.data.multiLanguages.IndexOf(app.Loader.currentLanguage!));
        Assert.True(app.Host.IsTextVisible(Regex.Escape(T("Skip"))));
        if (trailsTitle != null) Assert.Equal(trailsTitle, app.Loader.data.menuList[0].title);
    }
}
