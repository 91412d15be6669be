/*
 * Runs an English and a German app alone to record their walkthrough texts, then both together,
 * stepped in turns on one thread, and expects the same texts again. Static members such as
 * GameData.BaseURL and Events act on the app whose scope was entered last, so Scope.Enter has to
 * come before each static read, subscription or raise.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.Scenes.Startup;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Screens.Startup;

/// <summary>Two whole apps in one process, as tests run them in parallel: each keeps its own singletons, bus, settings, server and log.</summary>
public class SideBySideAppsTests
{
    private static List<string> WalkthroughTexts(int language)
    {
        using var rig = new AppRig(storedLanguage: language, settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "0.5" });
        rig.ToWalkthrough();
        return rig.Host.VisibleTexts().Select(t => t.Text).ToList();
    }

    [Fact]
    public void Two_apps_side_by_side_each_show_what_it_shows_alone_and_hear_only_their_own_events()
    {
        var englishAlone = WalkthroughTexts(0);
        var germanAlone = WalkthroughTexts(2);
        // Equal texts would make the comparisons below prove nothing, as a mix-up of the two apps
        // would go unseen.
        Assert.NotEqual(englishAlone, germanAlone);

        var splash = new Dictionary<string, string?> { ["Startup:splashTime"] = "0.5" };
        using var english = new AppRig(storedLanguage: 0, settings: splash);
        using var german = new AppRig(storedLanguage: 2, settings: splash);
        Assert.NotSame(english.Scope, german.Scope);

        // Stepped in turns, as two test threads would interleave them.
        for (int i = 0; i < 600 && !(AtWalkthrough(english) && AtWalkthrough(german)); i++)
        {
            // One step each per turn, for at most 600 turns. Running out of turns is no failure
            // yet: ToWalkthrough below waits for whichever app is behind.
            english.Host.Step();
            german.Host.Step();
        }
        english.ToWalkthrough();
        german.ToWalkthrough();

        Assert.Equal(englishAlone, english.Host.VisibleTexts().Select(t => t.Text).ToList());
        Assert.Equal(germanAlone, german.Host.VisibleTexts().Select(t => t.Text).ToList());
        Assert.NotSame(english.Controller, german.Controller);
        Assert.NotSame(english.Loader, german.Loader);

        english.Scope.Enter();
        var englishBase = GameData.BaseURL;
        int englishHeard = 0;
        Events.OnLanguageChanged += () => englishHeard++;
        german.Scope.Enter();
        Assert.NotEqual(englishBase, GameData.BaseURL);
        int germanHeard = 0;
        Events.OnLanguageChanged += () => germanHeard++;
        // Raised while the German scope is current, so the English handler must stay at 0 and the
        // German one reach 1.
        Events.LanguageChanged();
        Assert.Equal((0, 1), (englishHeard, germanHeard));

        // Each log holds its own server's address only.
        Assert.Contains(english.LogLines, l => l.Contains(english.Server!.BaseURL));
        Assert.DoesNotContain(english.LogLines, l => l.Contains(german.Server!.BaseURL));
        Assert.DoesNotContain(german.LogLines, l => l.Contains(english.Server!.BaseURL));
    }

    /// <summary>
    /// The scene is tested first, so the current screen is not asked for until the App scene is
    /// active.
    /// </summary>
    private static bool AtWalkthrough(AppRig rig) => rig.ActiveScene == AppScene.Name && rig.Current == ScreenType.Walkthrough;
}
