using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Trails;

/// <summary>Runs the walking flows as `kelmoor --headless --flow` does: a walk into a stop's zone, its notice and page (and its
/// narration with the mini-player on the map), visits, and the trail's progress after a restart.</summary>
[Trait("Tier", "Slow")]
public class ArrivalFlowTests
{
    [Theory]
    [InlineData("flows/trails-arrival.yaml")]
    [InlineData("flows/companion-walk.yaml")]
    public void The_walk_passes_and_its_two_visits_outlive_the_restart(string flow)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-arrival-flow-").FullName;
        var output = new StringWriter();
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        var server = DemoServer.Start();
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json") },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(data, "shots"),
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find(flow));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            var json = DataEncoder.Decrypt(File.ReadAllText(Path.Combine(data, "p", "GameData.dat")), TestSettings.PassPhrase);
            var saved = System.Text.Json.JsonSerializer.Deserialize<SaveData>(json, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
            Assert.Equal(new[] { "1", "2" }, saved.mySculptures.Where(s => s.IsVisited).Select(s => s.Num).OrderBy(n => n));
            Assert.Equal(saved.mySculptures.Count, saved.mySculptures.Select(s => s.Num).Distinct().Count());
        }
        finally
        {
            DemoServer.Stop(server);
            GameData.ResetBaseURL();
            Events.Reset();
            Directory.Delete(data, true);
        }
    }
}
