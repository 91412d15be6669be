/*
 * Plays a scripted flow through FlowRunner against a local demo server, then checks that it passed
 * and left five numbered screenshots each for German and Polish. The base URL and the events are
 * static, so the test sets them up before the run and restores them in the finally block, even
 * when the flow fails.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Startup;

/// <summary>Runs flows/language-menu-twice.yaml as `kelmoor --headless --flow` does, against the demo content.</summary>
[Trait("Tier", "Slow")]
public class LanguageFlowTests
{
    [Fact]
    public void Switching_to_German_then_Polish_from_the_menu_shows_a_trail_a_stop_its_quiz_and_the_local_links_in_each()
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-language-flow-").FullName;
        var output = new StringWriter();
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        var server = DemoServer.Start();
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                // The flow starts in English, whatever the machine's own language.
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json"), SystemLocale = "en_IE.UTF-8" },
                StartApp = rt =>
                {
                    // The first scene has to be chosen before Start, which is what launches the
                    // app.
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(data, "shots"),
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find("flows/language-menu-twice.yaml"));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            foreach (var lang in new[] { "de", "pl" })
            {
                // Matches the start of the file name only, such as language-de-01-, so the rest of
                // a screenshot's name may change freely.
                for (int i = 1; i <= 5; i++) Assert.Contains(result.Screenshots, s => Path.GetFileName(s).StartsWith($"language-{lang}-0{i}-", StringComparison.Ordinal));
            }
        }
        finally
        {
            DemoServer.Stop(server);
            GameData.ResetBaseURL();
            Events.Reset();
            // The runner is declared inside the try block, so it is already disposed when its data
            // directory is deleted.
            Directory.Delete(data, true);
        }
    }
}
