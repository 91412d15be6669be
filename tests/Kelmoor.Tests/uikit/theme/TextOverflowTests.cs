/*
 * Walks the app's main screens at 100 and then 130 percent text size and gathers every fault that
 * TextRules reports. Each language gets its own app, and the local function Look records the
 * faults of one screen at a time. Nothing is asserted about them until the end, so one run lists
 * all cut texts of a language.
 */
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.Tests.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

/// <summary>The main screens in every language, and in the longer pseudo language, at the smallest and largest text size: no text
/// is cut where it should wrap.</summary>
public class TextOverflowTests
{
    /// <summary>Languages by index, and 6: the pseudo locale over English content.</summary>
    public static TheoryData<int> Languages => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_main_screens_cut_no_text_at_100_and_130_percent(int language)
    {
        bool pseudo = language == 6;
        using var app = new AppRig(storedLanguage: pseudo ? 0 : language,
            settings: pseudo ? new Dictionary<string, string?> { ["Localisation:PseudoLocale"] = "true" } : null);
        app.ToWalkthrough();
        var code = Localization.SelectedLocale!.Code;
        // Makes sure the wanted language is really active; otherwise the walk could pass while
        // looking at another one.
        Assert.Equal(pseudo ? PseudoLocale.Code : UITextTables.LoadLocales()[language].Code, code);
        var cut = new List<string>();
        int size = 100;
        void Look(string screen)
        {
            var found = TextRules.Faults(app.Host.Runtime);
            cut.AddRange(found.Select(f => $"{code} {size} % {screen}: {f}"));
            if (size == 130 && code is "de" or "pl" or "ga" or PseudoLocale.Code) app.Host.Screenshot(Shots.Path($"overflow-{code}-{size}-{screen.Replace(' ', '-')}.png"));
        }
        Look("walkthrough");
        // Escaped because the translated label is used as a pattern and may hold characters with a
        // special meaning there.
        app.Tap(Regex.Escape(LanguageChangeTests.T("Skip")));
        LanguageChangeTests.Walk(app, Look);
        Assert.True(TextSize.Set(130));
        // Look reads this variable when it is called, so it must change before the second walk, or
        // faults would be listed under 100 % and no screenshots taken.
        size = 130;
        app.Host.Advance(1f);
        LanguageChangeTests.Walk(app, Look);
        app.OpenMenu();
        app.Tap(Regex.Escape(LanguageChangeTests.T("Menu_Language")));
        app.Host.Advance(1f);
        Look("language");
        // Written before the assertion, so the list is on disk when the test fails.
        File.WriteAllLines(Shots.Path($"overflow-{code}.txt"), cut);
        Assert.True(cut.Count == 0, cut.Count + " cut texts:\n" + string.Join("\n", cut));
    }
}
