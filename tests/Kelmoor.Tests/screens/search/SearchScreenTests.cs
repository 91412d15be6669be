/*
 * Drives the search screen inside a running app, through typed keys, taps and stepped time, and
 * reads back both its result groups and the texts on show. Tests that begin at the trail list
 * share one helper, which returns once the first trail is visible; the others show the search
 * screen directly. Lists may arrive while a search is open, so the tests wait on conditions before
 * they compare results. Each test owns its AppRig and disposes of it at the end.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Search;

public class SearchScreenTests
{
    /// <summary>
    /// Returns only when the first trail's title is on screen, so callers can rely on the trails
    /// being loaded. Offers and events may still be missing at that point. The caller disposes of
    /// the rig.
    /// </summary>
    private static AppRig ToTrailList(int language = 0)
    {
        var app = new AppRig(storedLanguage: language);
        app.ToWalkthrough();
        app.Show(ScreenType.TrailList);
        app.Until(() => app.Host.IsTextVisible(app.Loader.data.trails[0].title), "the trail list");
        return app;
    }

    private static ScreenSearchUI Search(AppRig app) => app.View<ScreenSearchUI>(ScreenType.Search);

    /// <summary>
    /// Flattens the groups to "Kind: title, title | Kind: title", so that one string comparison
    /// checks the kinds, the titles and the order of both. No results give an empty string.
    /// </summary>
    private static string Shown(ScreenSearchUI view) =>
        string.Join(" | ", view.Results.Select(g => g.Kind + ": " + string.Join(", ", g.Entries.Select(e => e.Title))));

    [Fact]
    public void From_the_menu_an_accented_word_typed_without_its_accent_finds_its_records_grouped_by_kind()
    {
        using var app = ToTrailList();
        app.OpenMenu();
        app.Tap("Search");
        Assert.Equal(ScreenType.Search, app.Current);
        var view = Search(app);
        // Typed text goes to the field that has the focus, so typing any earlier could lose
        // letters.
        app.Until(() => view.searchField.IsFocused, "the search field to take the keyboard");
        Assert.True(app.Host.IsTextVisible("Type a name or any word.*"));

        app.Host.TypeText("cafe");
        // The offers were not loaded at start: the screen asks for them, and they join the results when they come.
        app.Until(() => view.Results.Any(g => g.Kind == SearchKind.Offer), "the offers to arrive");
        // Only the offer has the word in its title, as "Café". The trail and the stop are found
        // through their other texts, and the groups keep the order trail, stop, offer.
        Assert.Equal("Trail: Kelmoor Sculpture Trail | Stop: The Linen Weaver | Offer: The Mill Café", Shown(view));
        foreach (var header in new[] { "Trails", "Stops", "Offers" }) Assert.True(app.Host.IsTextVisible(header), header);
        Assert.False(app.Host.IsTextVisible("Events"));
        Assert.False(app.Host.IsTextVisible("Type a name or any word.*"));

        // Control+A selects the whole query, so the letters typed next replace "cafe" instead of
        // being added to it.
        app.Host.PressKey(Key.A, control: true);
        app.Host.TypeText("zzqx");
        Assert.Empty(view.Results);
        Assert.True(app.Host.IsTextVisible("Nothing matches that search.*"));
        app.Host.PressKey(Key.A, control: true);
        // Emptying the field must bring back the opening hint, not the message that nothing
        // matches: an empty query counts as no search yet.
        app.Host.PressKey(Key.Backspace);
        Assert.Equal("", view.searchField.Text);
        Assert.True(app.Host.IsTextVisible("Type a name or any word.*"));

        // Escape leaves the field; the next one goes back where search was opened from.
        app.Host.Back();
        Assert.Equal(ScreenType.Search, app.Current);
        app.Host.Back();
        app.Until(() => app.Current == ScreenType.TrailList, "the trail list again", 5);
    }

    [Fact]
    public void A_tap_on_a_result_opens_its_screen_with_the_record_set_as_its_own_list_would()
    {
        using var app = ToTrailList();
        var handler = TrailsHandler.instance;
        // Each case names the query, the result to tap, the screen it must open and the record
        // that must then be set. The record check is a function because it has to read the handler
        // after the tap, not when the table is built. Some queries are absent from the title, such
        // as "seamus" for "The Storyteller's Chair", so those records are found by their other
        // texts. The two stop cases also check that the stop's own trail, "1" or "2", was set with
        // it.
        var cases = new (string Query, string Title, ScreenType Screen, Func<bool> RecordSet)[]
        {
            ("herons", "The Heron's Rest B&B", ScreenType.VillageDiscDetails, () => handler.villageDiscount?.business_name == "The Heron's Rest B&B"),
            ("ceili", "Ceol na Coille Traditional Music Weekend", ScreenType.EventsDetails, () => handler.sculptureEvent?.name == "Ceol na Coille Traditional Music Weekend"),
            ("seamus", "The Storyteller's Chair", ScreenType.PhysicalPoiDetails, () => handler.CurrentTrailPoi?.Name == "The Storyteller's Chair" && handler.CurrentTrail?.num == "1"),
            ("great wood", "The Great Wood", ScreenType.InformationalPoiDetails, () => handler.CurrentTrailPoi?.Name == "The Great Wood" && handler.CurrentTrail?.num == "2"),
            ("through time", "Kelmoor Through Time", ScreenType.InformationalPoi, () => handler.CurrentTrail?.title == "Kelmoor Through Time"),
            ("library", "Kelmoor Library", ScreenType.LocalLinkDetails, () => handler.CurrentLocalLink?.title == "Kelmoor Library"),
        };
        foreach (var (query, title, screen, recordSet) in cases)
        {
            // The first case already stands on the trail list; each later one starts from the page
            // that the case before it opened.
            if (app.Current != ScreenType.TrailList) app.Show(ScreenType.TrailList);
            // The trail list's own field: a tap opens the search screen.
            app.Tap("Search trails, stops, events…");
            app.Until(() => app.Current == ScreenType.Search && Search(app).searchField.IsFocused, "the search screen for " + query, 5);
            app.Host.TypeText(query);
            app.Tap(title);
            app.Until(() => app.Current == screen, title + " opening " + screen, 5);
            Assert.True(recordSet(), title);
            // Gives the opened page a second to settle before the next case leaves it.
            app.Host.Advance(1f);
        }
    }

    [Fact]
    public void Letters_typed_into_the_trail_lists_field_open_search_with_them_and_new_content_updates_the_results()
    {
        using var app = ToTrailList();
        var list = app.View<ScreenTrailList_UI>(ScreenType.TrailList);
        var field = list.Node.GetComponentInChildren<InputField>()!;
        field.Focus();
        app.Host.TypeText("h");
        // Letters typed on while the search screen opens are kept.
        app.Host.TypeText("e");
        app.Until(() => app.Current == ScreenType.Search, "the search screen", 5);
        app.Host.TypeText("r");
        var view = Search(app);
        app.Until(() => view.searchField.IsFocused, "the search field to take the keyboard");
        // "h" was typed in the list's field, "e" while search was opening and "r" once it was
        // current. All three must arrive once and in order, and the list's own field must be left
        // empty.
        Assert.Equal("her", view.searchField.Text);
        Assert.Equal("", field.Text);
        app.Host.TypeText("on");
        Assert.Contains(view.Results, g => g.Kind == SearchKind.Stop && g.Entries[0].Title == "The Heron");

        // A list announced again (a reload) is searched as it is now.
        app.Loader.data.sculptureEvents.Add(new SculptureEvent { num = "99", name = "Heron Watch at Dawn", short_desc = "By the river" });
        // The event was put straight into the store, so the announcement that follows a finished
        // request is raised by hand. The step after it lets the open screen show the new results
        // without any further typing.
        Events.OnWebRequestComplete(API_TYPE.API_EVENTS, null);
        app.Host.Step();
        Assert.Contains(view.Results, g => g.Kind == SearchKind.Event && g.Entries.Any(e => e.Title == "Heron Watch at Dawn"));
        Assert.True(app.Host.IsTextVisible("Heron Watch at Dawn"));

        // Enter opens the best match, whatever its group: the title that begins with the query.
        app.Host.PressKey(Key.Enter);
        // The query is now "heron". "Heron Watch at Dawn" begins with it, while "The Heron" only
        // contains it, so the event wins although it is not in the first group.
        app.Until(() => app.Current == ScreenType.EventsDetails, "the event's page", 5);
        Assert.Equal("Heron Watch at Dawn", TrailsHandler.instance.sculptureEvent?.name);
    }

    /// <summary>
    /// Runs the same search in Polish (5) and German (2) content. "brucke" and "bruecke" must give
    /// the same results, so an umlaut may be typed as the bare vowel or as two letters. "mlyn"
    /// finds "Tkaczka Lnu" by text outside its title.
    /// </summary>
    [Theory]
    [InlineData(5, "ksiezyc", "Stop: Zając i Księżyc")]
    [InlineData(5, "mlyn", "Trail: Szlak Rzeźb w Kelmoor | Stop: Tkaczka Lnu")]
    [InlineData(2, "brucke", "Trail: Skulpturenpfad Kelmoor, Kelmoor in 360° | Stop: Der Reiher")]
    [InlineData(2, "bruecke", "Trail: Skulpturenpfad Kelmoor, Kelmoor in 360° | Stop: Der Reiher")]
    public void Search_reads_the_current_language(int language, string query, string expected)
    {
        using var app = ToTrailList(language);
        app.Show(ScreenType.Search);
        var view = Search(app);
        app.Until(() => view.searchField.IsFocused, "the search field to take the keyboard");
        app.Host.TypeText(query);
        // Offers and events can arrive after the trails. Comparing sooner could pass only because
        // a group that should not be there had not loaded yet.
        app.Until(() => app.Loader.data.villageDiscounts.Count > 0 && app.Loader.data.sculptureEvents.Count > 0, "every list");
        app.Host.Step();
        Assert.Equal(expected, Shown(view));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void At_130_percent_the_search_screen_shows_its_texts_whole_and_the_field_follows_a_change_of_size(int width, int height)
    {
        // The preference is written while the rig prepares its data, so the screen is laid out at
        // 130 percent from its first show and not resized afterwards.
        using var app = new AppRig(width: width, height: height, prepareData: a =>
            File.WriteAllText(Path.Combine(a.DataDir, "preferences.json"), "{\"" + TextSize.PrefKey + "\": 130}"));
        app.ToWalkthrough();
        app.Show(ScreenType.Search);
        var view = Search(app);
        app.Until(() => view.searchField.IsFocused, "the search field to take the keyboard");
        // Both sizes checked here fit a base of 44: 44 × 1.3 = 57.2 gives 57, and 44 × 1.15 = 50.6
        // gives 51 further down.
        Assert.Equal(57, view.searchField.TextComponent.FontSize);
        // The strict pass looks at the screen before any result row exists. Its findings are kept
        // and joined with those of the second pass, so a failure lists them all together.
        var problems = Kelmoor.Tests.UIKit.TextSizeLookTests.CutTexts(view.Node, strict: true);
        app.Host.TypeText("cafe");
        app.Until(() => view.Results.Count == 3, "the three groups");
        app.Host.Advance(1f);
        app.Host.Screenshot(Shots.Path($"search130-{width}.png"));
        // Titles and subtitles of rows may end in "…" as at any size; nothing may be cut through a line.
        problems.AddRange(Kelmoor.Tests.UIKit.TextSizeLookTests.CutTexts(view.Node, strict: false));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The size changes while the screen is open, and the field must follow without being shown
        // again.
        TextSize.Set(115);
        Assert.Equal(51, view.searchField.TextComponent.FontSize);
    }
}
