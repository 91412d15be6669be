/*
 * Guards against English text showing up in the other languages. The first test raises each popup
 * and builds each share text in all six languages, strips out names and addresses that come from
 * the content, and looks for words found only in the English string table. The second reads the
 * app's source files for popup calls with quoted text. Both gather their findings in a list and
 * assert once at the end, so one run reports them all.
 */
using System.Text.RegularExpressions;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Localisation;

/// <summary>Every popup and share text the app raises reads in the selected language, whatever that is.</summary>
public class AppTextLanguageTests
{
    /// <summary>
    /// Runs of three or more letters of any script. Shorter words are never judged, and digits and
    /// punctuation split words.
    /// </summary>
    private static readonly Regex Word = new(@"\p{L}{3,}", RegexOptions.CultureInvariant);

    /// <summary>Words of the table's English entries that no other language's entry uses: seen in a German popup, they are English.</summary>
    private static HashSet<string> EnglishOnlyWords(int language)
    {
        // Only the given language is compared with English, so a word that English shares with a
        // third language still counts as English here.
        var (locales, tables) = UITextTables.Load();
        var table = tables[0];
        var english = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var other = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in table.Keys)
        {
            foreach (Match m in Word.Matches(table.Get(key, "en") ?? "")) english.Add(m.Value);
            foreach (Match m in Word.Matches(table.Get(key, locales[language].Code) ?? "")) other.Add(m.Value);
        }
        // Words both languages use are dropped, since seeing one proves nothing. The sets ignore
        // case, so a capital at the start of a sentence makes no difference.
        english.ExceptWith(other);
        return english;
    }

    /// <summary>The English words in a text once the content's own values (names, addresses) are taken out.</summary>
    private static List<string> English(string text, HashSet<string> englishOnly, IEnumerable<string> content)
    {
        // Links and the product's name (in any spelling, "Kelmoor-Guide-App") are proper names.
        text = Regex.Replace(text, @"https?://\S+", " ");
        // Longer values go first, so that a short name inside a longer one does not break it up
        // and leave the rest behind. Empty values are filtered out because Replace throws on them.
        foreach (var value in content.Concat(AppInfo.ProductName.Split(' ')).Where(v => v.Length > 0).OrderByDescending(v => v.Length)) text = text.Replace(value, " ");
        return Word.Matches(text).Select(m => m.Value).Where(englishOnly.Contains).Distinct().ToList();
    }

    private static PopupMsgUI Popup(AppRig app) => app.View<PopupMsgUI>(ScreenType.PopupMSG);

    /// <summary>Runs what raises a popup and reads the popup's title and message; then closes it.</summary>
    private static (string Title, string Message) Raised(AppRig app, string what, Action raise)
    {
        // The connection popup is raised once until its watch has seen the last one closed.
        app.Until(() => !app.Loader.isEnter, "the connection popup's watch to end", 10);
        raise();
        app.Until(() => app.Controller.currentScreens.Contains(ScreenType.PopupMSG), "the popup of " + what, 10);
        var popup = Popup(app);
        var shown = (popup.txtTitle.Content, popup.txtMsg.Content);
        // The texts are read before the close, and the 0.6 s lets the popup finish closing before
        // the next one is raised.
        popup.ClosePopup();
        app.Host.Advance(0.6f);
        return shown;
    }

    [Fact]
    public void Every_popup_and_share_text_is_in_the_selected_language_in_all_six()
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        app.UntilTextsLoaded();
        var languages = app.Loader.GetLanguageList();
        app.Until(() => languages.IsCompleted, "the language list");
        // The lists are loaded once, ahead of the loop, and are not fetched again per language.
        // That is why their own values are taken out of the share texts before the words are
        // checked.
        app.Loader.GetSculpturesTrails(false);
        app.Loader.GetTrailPois(false);
        app.Loader.GetSculptureEvetns(false);
        app.Loader.GetVillageDiscount(false);
        app.Until(() => app.Loader.data.trailPois.Count > 0 && app.Loader.data.sculptureEvents.Count > 0 && app.Loader.data.villageDiscounts.Count > 0, "the content");
        var data = app.Loader.data;
        var handler = TrailsHandler.instance;
        // A stop with a number and a name but no media, so each action below runs into its
        // missing-content popup.
        var bare = new Poi { num = "999", Name = "Nowhere" };
        // Kept as delegates so that each one runs anew in every language. The tasks some of them
        // start are discarded, not awaited, because Raised has to step the app for the popup to
        // appear.
        var raisers = new (string What, Action Raise)[]
        {
            ("a 360° trail without its link", () => SculptureTrail.Open(new Trail { type = TRAIL_TYPE.Image360Url }, 0)),
            ("a trail of no kind", () => SculptureTrail.Open(new Trail { type = TRAIL_TYPE.NONE }, 0)),
            ("a walking trail without stops", () => SculptureTrail.Open(new Trail { type = TRAIL_TYPE.Physical, num = "999" }, 0)),
            ("the trail map without a trail", () =>
            {
                // Cleared on each run, since this popup depends on there being no current trail.
                handler.CurrentTrail = null;
                _ = app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi).LoadMapScean();
            }),
            ("a stop without a 360° video", () => StopActions.Play360Video(bare)),
            ("a stop without a 360° picture", () => StopActions.Play360Image(bare)),
            ("a stop without guidance", () => StopActions.PlayGuidence(bare)),
            ("a stop without a quiz", () => StopActions.OpenQuizScreen(bare, ScreenType.PhysicalPoiDetails)),
            ("a stop without narration", () => _ = NarrationPlayer.instance.Play(bare)),
            ("a reply that is no JSON", () => app.Loader.ParseResponse("")),
            ("share data without a link", () => app.Loader.ShareWithOthersCallBack("{\"status\":\"success\",\"data\":null}")),
            ("no connection", () => _ = app.Loader.ShowInternetMessage()),
        };
        var failures = new List<string>();
        for (int language = 0; language < 6; language++)
        {
            Assert.True(Localization.SelectLocale(language));
            // The locale picks the string table and the loader's current language goes with
            // requests to the server, so both must change together.
            app.Loader.currentLanguage = LocaleSelector.LanguageRecord(language);
            // For English the set is empty and no word is reported; that pass still proves that
            // each popup comes up and that the dates and endings are right.
            var englishOnly = language == 0 ? new HashSet<string>() : EnglishOnlyWords(language);
            void Check(string what, string text, IEnumerable<string>? content = null)
            {
                // A popup without a title is allowed.
                if (string.IsNullOrWhiteSpace(text) && what.Contains("title")) return;
                var found = English(text, englishOnly, content ?? []);
                if (found.Count > 0) failures.Add($"{Localization.SelectedLocale!.Code}, {what}: \"{text}\" has English words {string.Join(", ", found)}");
                // Catches what the word check cannot: an English entry made up only of short words
                // or words the other language also uses. An entry that reads the same in both
                // languages passes.
                if (language > 0 && Localization.GetTable(UITextTables.TableName)!.Keys.Any(k => Localization.GetTable(UITextTables.TableName)!.Get(k, "en") == text && Localization.GetTable(UITextTables.TableName)!.Get(k, Localization.SelectedLocale!.Code) != text))
                {
                    failures.Add($"{Localization.SelectedLocale!.Code}, {what}: \"{text}\" is the English entry");
                }
            }
            foreach (var (what, raise) in raisers)
            {
                var (title, message) = Raised(app, what, raise);
                Check(what + " (title)", title);
                Check(what, message);
            }

            // The quiz's loss line.
            Check("the quiz's loss line", UITextTables.Text("Wrong"));

            var e = data.sculptureEvents[0];
            var eventText = Kelmoor.UI.Listings.EventShareText(e);
            // These values stay as the content gives them whatever the language, so they are
            // removed before the words are judged.
            Check("the event's share text", eventText, [e.name, e.short_desc, e.address, e.tel, e.email, e.booking_url, AppInfo.ProductName, Kelmoor.UI.Listings.PlatformName]);
            var d = data.villageDiscounts[0];
            var offerText = Kelmoor.UI.Listings.DiscountShareText(d);
            Check("the offer's share text", offerText, [d.business_name, d.short_description, d.address, d.tel, d.email, AppInfo.ProductName, Kelmoor.UI.Listings.PlatformName]);
            // Dates in the language's own words, not digits in the server's order.
            Assert.DoesNotMatch(@"\d{2,4}[-/]\d{2}[-/]\d{2,4}", eventText);
            // The pattern takes year-first and day-first dates with dashes or slashes; a date with
            // its month written as a word does not match.
            Assert.DoesNotMatch(@"\d{2,4}[-/]\d{2}[-/]\d{2,4}", offerText);
            Assert.Contains(UITextTables.Text("Share_Last_Valid_Day") + " : " + Helper.DateConvert(d.end_date).Day, offerText);
            Assert.EndsWith(".", eventText);
            Assert.EndsWith(".", offerText);

            // The app's own recommendation comes from the server in this language.
            data.shareWithOther = null;
            app.Loader.GetShareWithOthers(false);
            app.Until(() => data.shareWithOther != null, "the share data in " + Localization.SelectedLocale!.Code);
            Check("the app's share text", data.shareWithOther!.share_text, [AppInfo.ProductName, "Kelmoor"]);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void No_popup_of_the_app_is_raised_with_a_text_written_into_the_code()
    {
        // A popup raised with a quoted text would show it in every language; its words belong in the string table.
        var call = new Regex(@"(ShowPopupMsg|ShowPopup|SetMsg)\(\s*""[^""]*[A-Za-z][^""]*""|(ShowPopupMsg|ShowPopup|SetMsg)\([^;]*?,\s*""[^""]*[A-Za-z][^""]*""", RegexOptions.CultureInvariant);
        var src = Path.GetDirectoryName(RepoFiles.Find("src/Kelmoor/Kelmoor.csproj"))!;
        // The pattern has two halves: quoted text as the first argument, or after a comma within
        // the same statement. The text must contain a letter, so an empty string passes. Lines
        // that go through UIText or TextOr are let off because their quoted string belongs to a
        // table lookup. Build output under obj and the demos are skipped.
        var found = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "demos" + Path.DirectorySeparatorChar))
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (f, i, line)))
            .Where(x => call.IsMatch(x.line) && !x.line.Contains("UIText(\"") && !x.line.Contains("UITextTables.TextOr(\""))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
