using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class LanguageTests
{
    [Fact]
    public void Change_language_sets_the_content_language_at_once_and_the_locale_when_the_tables_are_loaded()
    {
        using var rt = new TestRuntime().CaptureLog();
        ApiHandler loader;
        LocaleSelector selector;
        using (rt.Runtime.DeferAwake())
        {
            loader = new Node("ApiHandler").AddComponent<ApiHandler>();
            selector = new Node("LocaleSelector").AddComponent<LocaleSelector>();
        }
        Prefs.SetInt(GameData.MULTI_LANGUAGE, 1);
        selector.ChangeLonguage();
        Assert.Equal("Spanish", loader.currentLanguage!.name);
        rt.Step(3);
        Assert.False(Localization.IsInitialized);

        var (locales, tables) = UITextTables.Load();
        Localization.Initialize(locales, tables);
        rt.Step(2);
        Assert.Equal("es", Localization.SelectedLocale!.Code);

        // An index that names no language reads as English, content and locale alike.
        Prefs.SetInt(GameData.MULTI_LANGUAGE, 6);
        selector.ChangeLonguage();
        rt.Step(2);
        Assert.Equal("English", loader.currentLanguage!.name);
        Assert.Equal("en", Localization.SelectedLocale!.Code);
        Assert.DoesNotContain(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Locale index 6"));
    }

    [Fact]
    public void Choosing_German_from_the_menu_changes_texts_and_content_and_reloads_everything()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Tap("Skip");
        app.Host.TapPercent(92f, 4.7f);
        app.Host.Advance(1f);
        app.Tap("Language");
        Assert.Equal(ScreenType.MultiLanguage, app.Current);
        int menuBefore = app.Requests("menu.php");
        int mediaSteps = app.LogLines.Count(l => l.StartsWith("<color=green>Start Downloding data..", StringComparison.Ordinal));

        app.Tap("English");
        app.Tap("Deutsch");
        app.Tap("Save", 0.1f);
        // The locale follows at once; the screen's texts with it. The stored language and the content stay English until the
        // German lists have all come.
        Assert.True(app.Host.IsTextVisible("Sprache wählen"));
        Assert.Equal(0, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        Assert.Equal("English", app.Loader.currentLanguage!.name);
        Assert.Contains("Selectd Language : German", app.LogLines);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        Assert.True(screen.loading!.ActiveSelf);

        // The bar reaches 100 % when the last file begins; the loading sign goes when the download is done.
        app.Until(() => !screen.loading.ActiveSelf, "the reload to finish");
        Assert.Equal("Abgeschlossen 100%", screen.txtProgress.Content);
        // The panel may leave while the last file is still coming in (it goes when that file begins).
        app.Until(() => app.Loader.AllDataFetched, "the last file of the reload");
        Assert.Equal(ScreenType.MultiLanguage, app.Current);
        Assert.Equal(2, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        Assert.Equal("de", Localization.SelectedLocale!.Code);
        Assert.Equal("German", app.Loader.currentLanguage!.name);
        Assert.Equal("Digitale Rundgänge", app.Loader.data.menuList[0].title);
        Assert.Contains("gemeinnütziger", app.Loader.data.AboutUs);
        Assert.Equal("Willkommen in Kelmoor", app.Loader.data.walkThroughs[0].title);
        Assert.True(app.Requests("menu.php?lang_id=3") >= 1);
        Assert.True(app.Requests("trails.php?lang_id=3") >= 1);
        Assert.True(app.Requests("pois.php?lang_id=3") >= 1);
        Assert.True(app.Requests("menu.php") > menuBefore);
        // The media step ran again, for the new language's files, and reported to this screen.
        Assert.Equal(mediaSteps + 1, app.LogLines.Count(l => l.StartsWith("<color=green>Start Downloding data..", StringComparison.Ordinal)));

        app.OpenMenu();
        Assert.True(app.Host.IsTextVisible("Digitale Rundgänge"));
        Assert.True(app.Host.IsTextVisible("App teilen"));
        Assert.True(app.Host.IsTextVisible("Über diese App"));
    }

    [Fact]
    public void A_language_the_server_lacks_changes_the_preference_and_locale_but_not_the_content()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        // The screen fetches the flags when it first starts and fills its list again when they are in.
        app.Until(() => app.Loader.data.multiLanguages.All(l => l.texture2D != null), "the flags");
        app.Host.Advance(0.5f);
        app.Loader.data.multiLanguages.RemoveAll(l => l.name == "Polish");
        int menuBefore = app.Requests("menu.php");
        // The list still offers Polish in the drop-down's sixth place (it was filled before the record went).
        screen.languageDropdown.Value = 5;
        _ = screen.SubmitAndSave();
        // The save goes through real I/O, so wait on its outcome rather than a fixed stretch of app time.
        app.Until(() => Prefs.GetInt(GameData.MULTI_LANGUAGE, -1) == 5 && !screen.loading!.ActiveSelf, "the language to be saved", 10f);
        app.Host.Advance(1f);
        Assert.Equal(5, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        Assert.Equal("pl", Localization.SelectedLocale!.Code);
        Assert.Null(app.Loader.currentLanguage);
        Assert.False(screen.loading!.ActiveSelf);
        Assert.Equal(menuBefore, app.Requests("menu.php"));
    }

    [Fact]
    public void A_language_that_cannot_load_leaves_the_old_one_on_screen_and_stored_and_offers_to_try_again()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Until(() => app.Loader.SnapshotWrites.IsCompleted && app.Loader.HasSnapshotFor(0), "the English snapshot");
        app.Show(ScreenType.MultiLanguage);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        var stops = app.Loader.data.trailPois.Select(p => p.Name).ToList();
        app.Server!.Faults.Add("pois.php", FaultKind.HtmlError, count: 1000);
        screen.languageDropdown.Value = 2;
        app.Tap("Save", 0.1f);
        app.Until(() => app.Host.IsTextVisible("Language not changed"), "the failed change", 30);

        Assert.Equal(0, Prefs.GetInt(GameData.MULTI_LANGUAGE, -1));
        Assert.Equal("English", app.Loader.currentLanguage!.name);
        Assert.Equal("en", Localization.SelectedLocale!.Code);
        Assert.Equal(stops, app.Loader.data.trailPois.Select(p => p.Name));
        Assert.Equal("Digital trails", app.Loader.data.menuList[0].title);
        Assert.Equal(0, screen.languageDropdown.Value);
        Assert.False(screen.loading!.ActiveSelf);
        Assert.True(app.Host.IsTextVisible("Try again"));
        Assert.True(app.Loader.HasSnapshotFor(0));
        Assert.False(app.Loader.HasSnapshotFor(2));

        app.Server.Faults.Clear();
        app.Tap("Try again");
        app.Until(() => app.Loader.AllDataFetched && Prefs.GetInt(GameData.MULTI_LANGUAGE, -1) == 2 && !screen.loading.ActiveSelf, "the change on the second try");
        Assert.Equal("German", app.Loader.currentLanguage!.name);
        Assert.Equal("de", Localization.SelectedLocale!.Code);
        Assert.Equal("Digitale Rundgänge", app.Loader.data.menuList[0].title);
    }

    [Fact]
    public void The_language_screen_shows_the_stored_language_and_goes_back_to_the_trails()
    {
        using var app = new AppRig(storedLanguage: 4);
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        Assert.Equal(4, screen.languageDropdown.Value);
        Assert.True(app.Host.IsTextVisible("Italiano"));
        Assert.Equal(6, screen.languageDropdown.Options.Count);
        Assert.All(screen.languageDropdown.Options, o => Assert.NotNull(o.Image));
        app.Host.Runtime.Input.FeedKeyDown(Key.Escape);
        app.Host.Runtime.Input.FeedKeyUp(Key.Escape);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, app.Current);
    }

    [Fact]
    public void Each_language_change_shows_its_progress_from_the_tap_counts_from_zero_and_the_card_leaves_the_way_it_came()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        var card = screen.loadingPanelAnimate[0].Node;
        foreach (var (index, heading, waiting) in new[] { (2, "Reiseführer wird aktualisiert", "Wird geladen …"), (4, "Aggiornamento della guida", "Caricamento…") })
        {
            screen.languageDropdown.Value = index;
            app.Tap(app.Host.VisibleTexts().Single(t => t.Text is "Save" or "Speichern").Text, 0.05f);
            // From the tap the card comes up saying it is loading, before the file count is known.
            Assert.True(screen.IsWaitingForCount);
            Assert.True(card.ActiveSelf);
            Assert.Equal(waiting, screen.txtProgress.Content);
            Assert.True(screen.loading!.ActiveSelf);

            // The bar climbs from the first file; it does not open at 100 %. Read after every progress event from the
            // tap on, not once a frame and not after a pause: on a fast machine several files end within one frame.
            var shown = new List<string>();
            void Record()
            {
                if (shown.Count == 0 || shown[^1] != screen.txtProgress.Content) shown.Add(screen.txtProgress.Content);
            }
            void OnProgress(string name, float progress) => Record();
            Events.OnDownlodProgress += OnProgress;
            app.Host.Advance(0.35f);
            Assert.True(app.Host.IsTextVisible(heading), "the progress card " + index);
            app.Until(() =>
            {
                Record();
                return !screen.loading.ActiveSelf;
            }, "the reload to " + index);
            Events.OnDownlodProgress -= OnProgress;
            var percents = shown.Where(t => t.EndsWith('%')).Select(t => int.Parse(t[(t.LastIndexOf(' ') + 1)..^1])).ToList();
            Assert.True(percents.Count >= 3, string.Join(" | ", shown));
            Assert.True(percents[0] < 50 && percents[1] < 100, string.Join(" | ", shown));
            Assert.Equal(100, percents[^1]);
            Assert.True(screen.itemFetched <= screen.totalNumOfItems, $"{screen.itemFetched} files seen of {screen.totalNumOfItems}");

            // Down, as it came up, never across the card above it.
            float rest = card.AnchoredPosition.Y;
            var ys = new List<float>();
            for (int i = 0; i < 40 && card.ActiveSelf; i++)
            {
                app.Host.Step();
                ys.Add(card.AnchoredPosition.Y);
            }
            Assert.False(card.ActiveSelf);
            Assert.All(ys, y => Assert.True(y <= rest + 0.01f, $"{y} above {rest}"));
            Assert.True(ys.Min() < rest - 500);
            app.Host.Advance(1f);
        }
    }

    [Fact]
    public void While_the_language_reloads_the_header_still_takes_taps_and_save_does_not()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        var screen = app.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        screen.languageDropdown.Value = 1;
        int menuRequests = app.Requests("menu.php");
        app.Tap("Save", 0.3f);
        // The reload's own request reaches the server in wall time; a second save must add none, however late it would come.
        app.Until(() => app.Requests("menu.php") == menuRequests + 1, "the reload's menu request");
        app.Tap("Guardar", 0.3f);
        // The menu button is not behind an invisible layer.
        app.Host.TapPercent(92f, 4.7f);
        app.Host.Advance(1f);
        Assert.Equal(new[] { ScreenType.MultiLanguage, ScreenType.Menu }, app.Controller.currentScreens);
        app.Until(() => !screen.loading!.ActiveSelf, "the reload");
        Assert.Equal(menuRequests + 1, app.Requests("menu.php"));
    }
}
