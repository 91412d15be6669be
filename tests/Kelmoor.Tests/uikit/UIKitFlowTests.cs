/*
 * Plays the UI kit's flows through a headless runner and then probes single pixels of the saved
 * screenshots to see that overlays and carousel pages were really drawn. Run writes the pictures
 * into this test's own temporary folder and Pixel reads them back, so a flow must have run before
 * Pixel is called. The runner's output is gathered in one writer and added to the failure message.
 */
using Kelmoor.Tests.Support;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes;
using SkiaSharp;

namespace Kelmoor.Tests.UIKit;

/// <summary>Runs the UI kit's flows against the showcase scene, as `kelmoor --headless --scene UIKit --flow` does.</summary>
[Trait("Tier", "Slow")]
public sealed class UIKitFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-uikit-flow-").FullName;
    private readonly StringWriter _out = new();

    /// <summary>
    /// FirstScene is static and outlives the runner, so the former value is put back even when the
    /// flow throws. Otherwise later tests in the process would start in this scene.
    /// </summary>
    private FlowResult Run(string flow, string scene = UIKitDemo.SceneName)
    {
        var before = AppEntry.FirstScene;
        try
        {
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions
                {
                    PersistentDataPath = Path.Combine(_dir, "data"),
                    PreferencesPath = Path.Combine(_dir, "data", "preferences.json"),
                },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = scene;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = Path.Combine(_dir, "out"),
                Output = _out,
            });
            return runner.RunFile(RepoFiles.Find(Path.Combine("flows", flow)));
        }
        finally
        {
            AppEntry.FirstScene = before;
        }
    }

    /// <summary>
    /// Takes the position as fractions of the picture, so probes do not depend on its size.
    /// Fractions must stay below 1, since 1 would point one past the last pixel.
    /// </summary>
    private SKColor Pixel(string shot, float xFraction, float yFraction)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_dir, "out", shot + ".png"));
        return bmp.GetPixel((int)(bmp.Width * xFraction), (int)(bmp.Height * yFraction));
    }

    [Fact]
    public void Overlays_flow_passes_and_the_popup_is_a_white_card_over_a_half_black_dim()
    {
        var result = Run("uikit-overlays.yaml");
        Assert.True(result.Passed, result.Failure + "\n" + _out);
        var card = Pixel("uikit-popup", 0.2f, 0.5f);
        Assert.Equal(new SKColor(255, 255, 255), card.WithAlpha(255));
        var start = Pixel("uikit-start", 0.5f, 0.97f);
        // The same spot near the bottom edge, outside the card, is read with and without the
        // popup. A red of 240 at the start allows 114 to 126 here.
        var dimmed = Pixel("uikit-popup", 0.5f, 0.97f);
        // The off-white background under black at 50 %: each channel about halved.
        Assert.InRange(dimmed.Red, start.Red / 2 - 6, start.Red / 2 + 6);
        Assert.InRange(Pixel("uikit-loading", 0.5f, 0.97f).Green, start.Green / 2 - 6, start.Green / 2 + 6);
    }

    [Fact]
    public void Carousel_flow_pages_by_swipe_dot_and_timer()
    {
        var result = Run("uikit-carousel.yaml");
        Assert.True(result.Passed, result.Failure + "\n" + _out);
        // The fourth page's colour fills the row after the dot tap, the first page's after the timed wrap.
        var dot4 = Pixel("uikit-carousel-dot4", 0.2f, 0.2f);
        var wrapped = Pixel("uikit-carousel-wrapped", 0.2f, 0.2f);
        // Compares channels with each other rather than with an exact colour, so the check holds
        // as long as the fourth page is clearly redder than blue.
        Assert.True(dot4.Red > dot4.Blue + 40, dot4.ToString());
        Assert.True(wrapped.Green > wrapped.Red, wrapped.ToString());
    }

    [Fact]
    public void Demo_scene_opens_the_showcase_and_comes_back()
    {
        var result = Run("demo-uikit.yaml", DemoScene.Name);
        Assert.True(result.Passed, result.Failure + "\n" + _out);
    }

    public void Dispose()
    {
        // A file still held open makes the delete fail; that leaves the folder behind but does not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
