using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Search;

/// <summary>Runs flows/search.yaml as `kelmoor --headless --flow` does, against the demo content, at both window sizes.</summary>
[Trait("Tier", "Slow")]
public class SearchFlowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_search_flow_finds_the_cafe_typed_without_its_accent_and_opens_it(int width, int height)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-search-flow-").FullName;
        var output = new StringWriter();
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        var server = DemoServer.Start();
        var shots = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(data, "shots");
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json"), Width = width, Height = height },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = shots,
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find("flows/search.yaml"));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            Assert.Equal(4, result.Screenshots.Count);
            using var shot = SKBitmap.Decode(result.Screenshots.Single(p => Path.GetFileName(p) == "search-03-results.png"));
            Assert.Equal((width, height), (shot.Width, shot.Height));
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
