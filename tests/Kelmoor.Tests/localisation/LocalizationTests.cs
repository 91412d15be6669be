/*
 * Covers the string tables and the components that show their texts. Some tests read the shipped
 * table directly, others build a small table to pin down the fallback rules, and the last two put
 * a component in place before the tables exist and watch it catch up. Localization is static, so
 * each test that needs a given state initialises it or installs the tables itself, with a
 * TestRuntime of its own.
 */
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Device;

public class LocalizationTests
{
    /// <summary>
    /// The position is the index that SelectLocale takes: 2 is de, 3 is ga, 5 is pl.
    /// </summary>
    private static readonly string[] LanguageOrder = { "en", "es", "de", "ga", "it", "pl" };

    [Fact]
    public void Shipped_table_has_six_locales_in_language_order_and_every_entry_in_each()
    {
        var (locales, tables) = UITextTables.Load();
        Assert.Equal(LanguageOrder, locales.Select(l => l.Code));
        var table = Assert.Single(tables);
        Assert.Equal("UI_Text", table.Name);
        var placeholder = new Regex(@"\{\d+\}");
        foreach (var key in table.Keys)
        {
            var en = table.Get(key, "en")!;
            // Sorted, so a translation may put {1} before {0}, but must use the same placeholders
            // the same number of times.
            var expected = placeholder.Matches(en).Select(m => m.Value).OrderBy(v => v).ToArray();
            foreach (var code in LanguageOrder)
            {
                var text = table.Get(key, code);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {code} text");
                Assert.Equal(expected, placeholder.Matches(text!).Select(m => m.Value).OrderBy(v => v).ToArray());
            }
        }
        // The entries that code looks up by key.
        foreach (var key in new[] { "Completed", "Correct", "Read_More", "Read_Less", "Stops", "Points", "Hours" })
        {
            Assert.True(table.Contains(key), key);
        }
    }

    [Fact]
    public void Selecting_by_index_follows_the_list_and_an_index_outside_it_keeps_the_locale()
    {
        using var rt = new TestRuntime().CaptureLog();
        var (locales, tables) = UITextTables.Load();
        Localization.Initialize(locales, tables);
        // No locale has been selected yet, so this shows that Initialize starts with the first
        // one.
        Assert.Equal("Completed", Localization.GetLocalizedString("UI_Text", "Completed"));

        var changes = new List<string>();
        // Subscribed after Initialize, so the list holds only the changes that the selections
        // below cause.
        Localization.SelectedLocaleChanged += l => changes.Add(l.Code);
        Assert.True(Localization.SelectLocale(3));
        Assert.Equal("ga", Localization.SelectedLocale!.Code);
        Assert.Equal("Críochnaithe", Localization.GetLocalizedString("UI_Text", "Completed"));

        // With six locales the last index is 5, so 6 is the first one outside. The call must
        // return false, log an error and raise no change event.
        Assert.False(Localization.SelectLocale(6));
        Assert.Equal("ga", Localization.SelectedLocale!.Code);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Locale index 6"));
        Assert.Equal(new[] { "ga" }, changes);
    }

    [Fact]
    public void Missing_entries_fall_back_to_the_first_locale_then_to_the_key()
    {
        using var rt = new TestRuntime().CaptureLog();
        var t = new StringTable("T");
        t.Set("Both", "en", "Hello");
        t.Set("Both", "de", "Hallo");
        t.Set("EnglishOnly", "en", "Only");
        // The order matters: English is the fallback because it is first in this list.
        Localization.Initialize(new[] { new Locale("en", "English"), new Locale("de", "Deutsch") }, new[] { t });
        Localization.SelectLocale(1);
        Assert.Equal("Hallo", Localization.GetLocalizedString("T", "Both"));
        Assert.Equal("Only", Localization.GetLocalizedString("T", "EnglishOnly"));
        Assert.Equal("Nope", Localization.GetLocalizedString("T", "Nope"));
        Assert.Equal("Nope", Localization.GetLocalizedString("Other", "Nope"));
        // One warning each for the entry without German, the unknown key and the unknown table;
        // "Both" was found and gives none.
        Assert.Equal(3, rt.Logs.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Localised_text_waits_for_the_tables_and_follows_locale_changes()
    {
        using var rt = new TestRuntime();
        string shown = "scene text";
        var node = new Node("Label");
        var loc = node.AddComponent<LocalizeStringEvent>();
        loc.OnUpdateString = s => shown = s;
        loc.Key = "Skip";
        rt.Step();
        // Until the tables are there the callback must not run, or the scene's own text would be
        // overwritten with a bare key.
        Assert.Equal("scene text", shown);

        UITextTables.Install();
        Assert.True(SpinUntil(rt, () => Localization.IsInitialized));
        rt.Step(2);
        Assert.Equal("Skip", shown);

        Localization.SelectLocale(2);
        Assert.Equal("Überspringen", shown);
        // An inactive node does not follow the change to Polish; it catches up as soon as it is
        // active again, with no step in between.
        node.SetActive(false);
        Localization.SelectLocale(5);
        Assert.Equal("Überspringen", shown);
        node.SetActive(true);
        Assert.Equal("Pomiń", shown);
    }

    [Fact]
    public void A_section_title_made_before_the_tables_takes_its_entry_when_they_come_and_follows_locale_changes()
    {
        using var rt = new TestRuntime();
        var text = new Node("Header").AddComponent<Text>();
        text.Content = "scene text";
        // Both fields are set before the component is added, so it has its text and key from the
        // start.
        text.Node.AddComponent(new Kelmoor.Scenes.Kit.SectionTitle { text = text, key = "Upcoming_Events" });
        rt.Step();
        Assert.Equal("scene text", text.Content);

        UITextTables.Install();
        Assert.True(SpinUntil(rt, () => Localization.IsInitialized));
        rt.Step(2);
        Assert.Equal("Upcoming events", text.Content);

        Localization.SelectLocale(3);
        Assert.Equal("Imeachtaí le teacht", text.Content);
    }

    /// <summary>
    /// Steps the runtime while waiting up to 5 s of real time; the short sleep leaves room for
    /// loading done on other threads. The condition is tested once more at the end, so one met by
    /// the last step still counts.
    /// </summary>
    private static bool SpinUntil(TestRuntime rt, Func<bool> condition)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (!condition() && Environment.TickCount64 < deadline)
        {
            rt.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
