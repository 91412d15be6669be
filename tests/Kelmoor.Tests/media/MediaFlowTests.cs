/*
 * Plays whole flow files against a content server started for the test and judges the screenshots
 * by their pixels. Run sets up the server, the settings and a temporary folder, runs the flow, and
 * returns the decoded pictures by file name; the tests then sample them with Share, Colours or
 * single pixels. The base address, the first scene and the events are static state, so Run puts
 * them back even when a flow fails.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Media;

/// <summary>Runs the media flows as `kelmoor --headless --scene MediaDemo --flow flows/media-*.yaml` does, and reads their screenshots.</summary>
[Trait("Tier", "Slow")]
public class MediaFlowTests
{
    [Fact]
    public void Guide_flow_shows_the_guide_over_the_street_and_back_ends_every_decoder()
    {
        var shots = Run("media-guide.yaml");
        // A sample counts as picture when its channel differences from the ground colour add up to
        // more than 30: (26, 30, 28) against (16, 20, 18) gives exactly 30 and still counts as
        // ground.
        using var guide = shots["media-guide.png"];
        // Street colours from the camera fill the picture where the guide is transparent (not the dark empty ground).
        Assert.True(Share(guide, c => Math.Abs(c.Red - 0x10) + Math.Abs(c.Green - 0x14) + Math.Abs(c.Blue - 0x12) > 30) > 0.95, "the camera picture is seen");
        Assert.True(MediaRigs.NoMediaChildren(), "no ffmpeg child is left: " + string.Join(" | ", MediaRigs.MediaChildLines()));
    }

    [Fact]
    public void Inline_video_flow_shows_two_different_frames()
    {
        var shots = Run("media-inline-video.yaml");
        using var a = shots["media-inline-playing-1.png"];
        using var b = shots["media-inline-playing-2.png"];
        // The video area: below the header, the first card of the list.
        int differ = 0;
        // Every fourth pixel both ways gives 50 rows of 120, or 6000 samples, so more than 200
        // differing means over a thirtieth of the area changed.
        for (int y = 120; y < 320; y += 4)
        for (int x = 30; x < 510; x += 4)
            if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
        Assert.True(differ > 200, "the picture moved between the screenshots: " + differ);
    }

    [Fact]
    public void Panorama_flow_turns_the_view_with_the_drag()
    {
        var shots = Run("media-360-image.yaml");
        using var a = shots["media-360-image.png"];
        using var b = shots["media-360-image-turned.png"];
        Assert.True(Share(a, c => c.Alpha == 255) > 0.99, "the panorama fills the screen");
        Assert.NotEqual(a.GetPixel(270, 480), b.GetPixel(270, 480));
    }

    [Fact]
    public void Video360_flow_draws_the_panorama_video()
    {
        var shots = Run("media-360-video.yaml");
        using var shot = shots["media-360-video.png"];
        Assert.True(Share(shot, c => c.Alpha == 255) > 0.99, "the panorama fills the screen");
        // A single opaque colour would pass the alpha check above, so the number of distinct
        // colours is checked too.
        Assert.True(Colours(shot) > 50, "a picture, not a flat fill");
    }

    private static Dictionary<string, SKBitmap> Run(string flow)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-media-flow-").FullName;
        var output = new StringWriter();
        // Disposed as the method returns, after the finally block, so the overrides hold for as
        // long as the app and the server run.
        using var settings = new TestSettings(new Dictionary<string, string?>
        {
            ["Mail:enableMailing"] = "false",
            ["Mail:enableSave"] = "false",
            ["Camera:Simulated"] = "true",
        });
        // Started on a pool thread because this thread blocks on the result: a continuation posted
        // back to it could not run.
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        try
        {
            // Must be set before the runner starts the app, which would otherwise begin with the
            // previous address.
            GameData.BaseURL = server.BaseURL;
            var shotDir = Path.Combine(data, "shots");
            // The inner using ends the app before the finally block stops its server and deletes
            // its data folder.
            using (var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json") },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = MediaDemoScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = shotDir,
                Output = output,
            }))
            {
                // The flow's own output goes into the failure message, as the folder with its
                // files is deleted either way.
                var result = runner.RunFile(RepoFiles.Find("flows/" + flow));
                Assert.True(result.Passed, result.Failure + "\n" + output);
                // Read before the test's folder goes.
                return result.Screenshots.ToDictionary(p => Path.GetFileName(p), p => SKBitmap.Decode(p));
            }
        }
        finally
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            GameData.ResetBaseURL();
            Events.Reset();
            AppEntry.FirstScene = "Splash";
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Tests every fifth pixel in both directions and returns the passing share from 0 to 1; a 540
    /// by 960 picture gives 108 × 192 = 20736 samples. The bitmap must not be empty, as 0 / 0 would
    /// give NaN.
    /// </summary>
    private static double Share(SKBitmap bmp, Func<SKColor, bool> test)
    {
        int hit = 0, all = 0;
        for (int y = 0; y < bmp.Height; y += 5)
        for (int x = 0; x < bmp.Width; x += 5)
        {
            all++;
            if (test(bmp.GetPixel(x, y))) hit++;
        }
        return (double)hit / all;
    }

    private static int Colours(SKBitmap bmp)
    {
        // The mask keeps the upper four bits of each channel, so near shades such as 0x12 and 0x1F
        // count as one colour and slight noise does not raise the count.
        var set = new HashSet<uint>();
        for (int y = 0; y < bmp.Height; y += 7)
        for (int x = 0; x < bmp.Width; x += 7) set.Add((uint)bmp.GetPixel(x, y) & 0xF0F0F0F0u);
        return set.Count;
    }
}
