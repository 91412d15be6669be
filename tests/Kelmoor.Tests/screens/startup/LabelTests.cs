using System.Text.Json;
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

/// <summary>The fixed texts of the screens: one source per label, one case rule, every overlay and stand-in in the chosen language.</summary>
public class LabelTests
{
    private static readonly string[] Codes = ["en", "es", "de", "ga", "it", "pl"];

    private static string Root => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    private static Dictionary<string, Dictionary<string, string>> Table() =>
        JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(Path.Combine(Root, "src/Kelmoor/localisation/UI_Text.json")))!;

    // Popup titles the app shows letter for letter as they were given to it.
    private static readonly HashSet<string> ExactTitles = ["Internet_Connection"];

    // Popup texts whose English entry keeps the given wording letter for letter; their translations are in sentence case.
    private static readonly HashSet<string> ExactEnglish = ["Popup_More_Info_Empty", "Popup_Url_Empty", "Location_Off_Message", "App_Link_Failed", "Unknown_Error", "Video_Error_Title", "Location_Off_Title", "Share_Start_Date"];

    // Words that keep their capital inside a sentence-case label.
    private static readonly Regex ProperNoun = new(@"^(Kelmoor|Internet|Idirlín|E-Mail|E-mail|Kelmoor-Guide-App|Veranstaltungen)$");

    [Fact]
    public void Every_label_is_in_sentence_case_in_every_language_but_german()
    {
        var labels = Table().Where(e => !ExactTitles.Contains(e.Key)).SelectMany(e => e.Value
            .Where(t => !(t.Key == "en" && ExactEnglish.Contains(e.Key)))
            .Select(t => (Where: e.Key + "/" + t.Key, t.Key, Text: t.Value))).ToList();
        foreach (var code in Codes)
        {
            var menu = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(File.ReadAllText(Path.Combine(Root, "demo/content", code, "menu.json")))!;
            labels.AddRange(menu.Select(m => ("menu.json/" + code, code, m["title"])));
        }
        foreach (var (where, code, text) in labels)
        {
            // German writes its nouns with a capital; a sentence there starts one too, so only the other five are checked.
            if (code == "de") continue;
            foreach (var sentence in Regex.Split(text, @"(?<=[.!?:])\s+"))
            {
                var words = Regex.Matches(sentence, @"[\p{L}][\p{L}\-’']*").Select(m => m.Value).Skip(1);
                Assert.All(words, w => Assert.True(!char.IsUpper(w[0]) || ProperNoun.IsMatch(w), $"{where}: \"{text}\" capitalises {w}"));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Menu_entries_headers_overlays_and_stand_ins_read_alike_and_in_the_chosen_language(int language)
    {
        using var app = new AppRig(storedLanguage: language);
        app.ToWalkthrough();
        var menu = app.View<ScreenMenuUI>(ScreenType.Menu);
        // The four sections the server's menu names: entry label, then the header of the section's screen.
        var sections = new (ScreenType Screen, int Label)[] { (ScreenType.TrailList, 0), (ScreenType.LocalLinks, 1), (ScreenType.UpcomingEvents, 2), (ScreenType.AboutUs, 3) };
        var shown = new List<string>();
        foreach (var (screen, label) in sections)
        {
            var entry = menu.labelTextList[label].Content;
            Assert.Equal(app.Loader.data.menuList[label == 1 ? 2 : label == 2 ? 1 : label].title, entry);
            app.Show(screen);
            var header = app.Controller.getScreen(screen).Node.FindDeep("Header")!.Find("Title")!.GetComponent<Text>()!;
            Assert.Equal(entry, header.Content);
            shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));
        }

        // Every stand-in, the menu, the share sheet and both popups.
        foreach (var type in AppScene.Types.Where(t => app.Controller.getScreen(t) is ScreenPlaceholderUI))
        {
            app.Show(type);
            shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));
        }
        app.Show(ScreenType.TrailList);
        app.OpenMenu();
        shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));
        menu.Node.GetComponent<NativeShareHandler>()!.ShareText();
        app.Host.Advance(1f);
        shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));
        app.Host.Back();
        app.Host.Advance(1.2f);
        app.Host.Back();
        app.Host.Advance(1.2f);
        app.Controller.ShowDownlodingPopup("x");
        app.Host.Advance(1f);
        shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));
        app.Controller.HideScreen(ScreenType.PopupDownloding);
        app.Host.Advance(1f);
        app.Controller.ShowPopupMsg("", "x");
        app.Host.Advance(1f);
        shown.AddRange(app.Host.VisibleTexts().Select(t => t.Text));

        // No fixed text is left in English (texts that read the same in both languages aside).
        var code = Codes[language];
        var englishOnly = Table().Values.Where(v => v.TryGetValue("en", out var en) && v.GetValueOrDefault(code) != en).Select(v => v["en"]).ToHashSet();
        var leftInEnglish = language == 0 ? new List<string>() : shown.Distinct().Where(englishOnly.Contains).ToList();
        Assert.True(leftInEnglish.Count == 0, "left in English: " + string.Join(" | ", leftInEnglish));
        var own = Table();
        Assert.Contains(own["Close"][code], shown);
        Assert.Contains(own["OK"][code], shown);
        Assert.Contains(own["Downloading"][code], shown);
        Assert.Contains(own["Copy_Text"][code], shown);
    }

    [Fact]
    public void The_language_list_names_each_language_in_its_own_words_and_shows_all_six_whole()
    {
        using var app = new AppRig();
        app.ToWalkthrough();
        app.Show(ScreenType.MultiLanguage);
        app.Tap("English");
        var list = app.Host.Runtime.AllRoots().Single(r => r.Name == "Dropdown List").Find("List")!;
        var names = new[] { "English", "Español", "Deutsch", "Gaeilge", "Italiano", "Polski" };
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            Assert.True(app.Host.FindText(name) != null, name);
            // Every row lies wholly inside the list.
            var row = list.FindDeep($"Item {i}: {name}")!.WorldRect;
            Assert.True(row.YMin >= list.WorldRect.YMin - 0.5f && row.YMax <= list.WorldRect.YMax + 0.5f, name);
        }
        // A language the app has no locale for keeps the server's name.
        Assert.Equal("Klingon", LanguageOptions.NameOf(new MultiLanguage { name = "Klingon", isocode = "tlh" }));
    }
}
