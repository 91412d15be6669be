/*
 * Each test plays a scripted flow through Run, which starts a content server, points the app at
 * it, drives the app with FlowRunner and returns the screenshots as bytes keyed by file name. The
 * tests then judge the pictures by fractions: Share counts the sampled pixels of a colour that
 * Near accepts, and Differs counts those that changed between two shots. Because the limits are
 * fractions and not pixel counts, the same ones serve both window sizes. Run sets the base address
 * and event state before the app starts and resets them whether or not the flow passes.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Trails;

/// <summary>Runs the stop, informational trail and quiz flows as `kelmoor --headless --flow flows/trails-*.yaml` does, at both sizes, and reads their screenshots.</summary>
[Trait("Tier", "Slow")]
public class StopFlowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_walking_trails_stop_steps_its_carousel_opens_its_buttons_and_jumps_to_another_stop(int width, int height)
    {
        var shots = Run("flows/trails-stop.yaml", width, height);
        using var a = SKBitmap.Decode(shots["stop-01-carousel.png"]);
        using var b = SKBitmap.Decode(shots["stop-02-carousel-next.png"]);
        Assert.Equal(width, a.Width);
        // The carousel sits under the header; below it the page is unchanged between the two shots.
        Assert.True(Differs(a, b, 0.12f, 0.40f) > 0.3, "the carousel moved on to its next picture");
        // This guards the check above: a jump to another page would change the carousel band too,
        // but would also push this band over 1 %.
        Assert.True(Differs(a, b, 0.50f, 0.70f) < 0.01, "the rest of the page stayed");
        using var other = SKBitmap.Decode(shots["stop-07-other-stop.png"]);
        Assert.True(Differs(a, other, 0.12f, 0.40f) > 0.3, "another stop's picture");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void An_informational_trail_opens_from_the_trail_list_to_a_stops_details(int width, int height)
    {
        // Run has already asserted that the flow passed, so what remains is that these two shots
        // were taken; their pixels are not examined.
        var shots = Run("flows/trails-informational.yaml", width, height);
        Assert.Contains("info-02-details.png", shots.Keys);
        Assert.Contains("info-03-no-media.png", shots.Keys);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_quiz_runs_with_a_right_and_a_wrong_answer_ends_on_its_score_and_is_left_with_its_result_open(int width, int height)
    {
        var shots = Run("flows/trails-quiz.yaml", width, height);
        using var right = SKBitmap.Decode(shots["quiz-02-right.png"]);
        using var wrong = SKBitmap.Decode(shots["quiz-04-wrong.png"]);
        Assert.True(Share(right, c => Near(c, 0x2E, 0x8B, 0x57)) > 0.002, "the right answer's green");
        Assert.True(Share(wrong, c => Near(c, 0xC0, 0x39, 0x2B)) > 0.002, "the wrong answer's red");
        using var correct = SKBitmap.Decode(shots["quiz-03-correct.png"]);
        // The limit is lower than for the answer colours: at 540x960 Share samples 180 x 320 =
        // 57600 pixels, so 0.0005 asks for 29 matches where 0.002 asks for 116.
        Assert.True(Share(correct, c => Near(c, 0xE9, 0xB4, 0x4C)) > 0.0005, "confetti over the result");
        Assert.Contains("quiz-06-final.png", shots.Keys);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_narration_paused_and_skipped_on_its_stop_shows_in_the_mini_player_over_the_map_and_the_trail_list(int width, int height)
    {
        var shots = Run("flows/trails-narration.yaml", width, height);
        // The mini-player's progress line is the accent colour, low on the screen; the stop's own page has none there.
        double Accent(string shot, float top)
        {
            using var bmp = SKBitmap.Decode(shots[shot]);
            // ExtractSubset points band at bmp's own pixels, so bmp must outlive it; the using
            // declarations dispose band first. At height 960 a top of 0.9 gives the lowest 96
            // rows.
            using var band = new SKBitmap(bmp.Width, (int)(bmp.Height * (1 - top)));
            bmp.ExtractSubset(band, SKRectI.Create(0, (int)(bmp.Height * top), bmp.Width, band.Height));
            return Share(band, c => Near(c, 0xC8, 0x55, 0x3D));
        }
        Assert.True(Accent("narration-03-mini-map.png", 0.9f) > 0.002, "the mini-player over the map");
        Assert.True(Accent("narration-04-mini-trails.png", 0.9f) > 0.002, "the mini-player over the trail list");
        // At 540x960 the band yields 32 x 180 = 5760 samples, so at most 2 may match here, while
        // the mini-player checks need at least 12.
        Assert.True(Accent("narration-05-back-on-the-page.png", 0.9f) < 0.0005, "no mini-player on the stop's own page");
        Assert.True(Accent("narration-02-paused-on.png", 0.6f) > 0.002, "the seek bar played part-way");
    }

    /// <summary>
    /// Each channel must lie within 9 of its target, which leaves room for blending: a red of 0x2E
    /// (46) accepts 37 to 55.
    /// </summary>
    private static bool Near(SKColor c, int r, int g, int b) => Math.Abs(c.Red - r) < 10 && Math.Abs(c.Green - g) < 10 && Math.Abs(c.Blue - b) < 10;

    private static double Share(SKBitmap bmp, Func<SKColor, bool> test)
    {
        // Looks at every third pixel both ways, about a ninth of the picture, to keep GetPixel
        // calls down. The inner loop's step counts all, so it rises for non-matching pixels too.
        int n = 0, all = 0;
        for (int y = 0; y < bmp.Height; y += 3)
            for (int x = 0; x < bmp.Width; x += 3, all++)
                if (test(bmp.GetPixel(x, y))) n++;
        return (double)n / all;
    }

    /// <summary>The share of pixels that differ between two shots in a band of the height (fractions from the top).</summary>
    private static double Differs(SKBitmap a, SKBitmap b, float top, float bottom)
    {
        // The band and width come from a and the same coordinates are read in b, so both shots
        // must be of one size. An empty band would give 0/0, NaN, which fails either comparison in
        // the tests.
        int n = 0, all = 0;
        for (int y = (int)(a.Height * top); y < (int)(a.Height * bottom); y += 3)
            for (int x = 0; x < a.Width; x += 3, all++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // The channel differences are summed, so 8 + 8 + 8 = 24 still counts as unchanged
                // and 25 as changed.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 24) n++;
            }
        return (double)n / all;
    }

    private static Dictionary<string, byte[]> Run(string flow, int width, int height)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-stop-flow-").FullName;
        var output = new StringWriter();
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        // Starting on a pool thread keeps the blocking wait from deadlocking on the test's
        // synchronization context.
        var server = Task.Run(() => ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();
        // When set, the shots go to a subfolder per width, so the two sizes don't overwrite each
        // other, and they outlive the temporary folder.
        var keep = Environment.GetEnvironmentVariable("KELMOOR_SHOTS");
        try
        {
            GameData.BaseURL = server.BaseURL;
            // Declared inside the try so that the runner is disposed before the finally block
            // stops the server and deletes the app's data.
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json"), Width = width, Height = height },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = keep != null ? Path.Combine(keep, width.ToString()) : Path.Combine(data, "shots"),
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find(flow));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            // Read while the folder still exists.
            return result.Screenshots.ToDictionary(p => Path.GetFileName(p), p => File.ReadAllBytes(p));
        }
        finally
        {
            Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
            GameData.ResetBaseURL();
            Events.Reset();
            // A file still held must not replace the test's own result with an IOException.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
