/*
 * Plays the English and German listings flows from the splash scene against a local demo server,
 * then judges the run by its result, the links it opened and its screenshots. The base URL and the
 * events are static state, so they are set up before the app starts and reset in the finally
 * block. Screenshots are compared in pairs by the share of changed pixels rather than against
 * stored pictures.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Listings;

/// <summary>Runs the listings flows as `kelmoor --headless --flow flows/listings-*.yaml` does, against the demo content.</summary>
[Trait("Tier", "Slow")]
public class ListingFlowTests
{

    /// <summary>The share of pixels that differ between two shots in a band of rows (fractions of the height).</summary>
    private static double Changed(SKBitmap a, SKBitmap b, float top, float bottom)
    {
        // Samples each third pixel in both directions, which is enough for a share and about nine
        // times cheaper. Both shots must have the same size, since b is read at a's coordinates.
        // For a height of 960, the band 0.14 to 0.38 covers rows 134 up to 364.
        int changed = 0, all = 0;
        for (int y = (int)(a.Height * top); y < (int)(a.Height * bottom); y += 3)
        {
            for (int x = 0; x < a.Width; x += 3)
            {
                all++;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // The three channel differences are summed, so slight rendering noise up to a
                // total of 30 does not count as a change.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) changed++;
            }
        }
        // The cast comes before the division, which would otherwise truncate to 0 or 1. A band
        // without rows gives NaN, which fails a "greater than" check.
        return (double)changed / all;
    }

    [Theory]
    [InlineData("flows/listings-en.yaml", "en")]
    [InlineData("flows/listings-de.yaml", "de")]
    public void Each_list_goes_to_its_details_a_carousel_page_the_share_sheet_the_map_a_contact_link_and_back(string flow, string lang)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-listings-flow-").FullName;
        var output = new StringWriter();
        var links = new RecordingLinkHandler();
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        var server = DemoServer.Start();
        // The default folder lies under the data directory and is deleted at the end; setting the
        // variable keeps the shots.
        var shots = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(data, "shots");
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json") },
                StartApp = rt =>
                {
                    // Registered before the app starts, so links are recorded from the first
                    // screen on.
                    rt.Register<ILinkHandler>(links);
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = shots,
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find(flow));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            // The phone row went to the link handler as a dialler address.
            Assert.Contains("tel:+353575550100", links.Opened);

            // Single throws unless exactly one screenshot has the name, so a missing or repeated
            // shot fails the test.
            SKBitmap Shot(string name) => SKBitmap.Decode(result.Screenshots.Single(p => Path.GetFileName(p) == $"listings-{lang}-{name}.png"));
            using (var page1 = Shot("02-event"))
            using (var page2 = Shot("03-event-page-2"))
            {
                // The swipe brought another picture into the carousel.
                Assert.True(Changed(page1, page2, 0.14f, 0.38f) > 0.3, "another carousel page");
            }
            using (var open = Shot("08-offer"))
            using (var folded = Shot("09-offer-folded"))
            {
                // Folding shortens the description: the page above the contact card moves.
                Assert.True(Changed(open, folded, 0.10f, 0.70f) > 0.2, "a shorter description");
            }
        }
        finally
        {
            // The runner's scope ends with the try, so the app is disposed before its server
            // stops.
            DemoServer.Stop(server);
            GameData.ResetBaseURL();
            Events.Reset();
            Directory.Delete(data, true);
        }
    }
}
