/*
 * Runs the demo-spine flow through FlowRunner at two window sizes, keeping app data and
 * screenshots in a temporary directory. The app starts at DemoScene; once the flow has passed, the
 * test checks the screenshot files, then the first shot's size and one header pixel.
 */
using Kelmoor.Tests.Support;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes;

namespace Kelmoor.Tests.Scenes;

[Trait("Tier", "Slow")]
public class DemoSceneFlowTests
{

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Demo_flow_swaps_screens_shows_the_popup_and_goes_back(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("kelmoor-flow-").FullName;
        var shots = Path.Combine(data, "shots");
        var output = new StringWriter();
        try
        {
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), Width = width, Height = height },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = DemoScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = shots,
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find("flows/demo-spine.yaml"));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            Assert.All(result.Screenshots, p => Assert.True(new FileInfo(p).Length > 1000));
            using var bmp = SkiaSharp.SKBitmap.Decode(result.Screenshots[0]);
            Assert.Equal((width, height), (bmp.Width, bmp.Height));
            // The header is drawn in the primary colour across the top.
            var px = bmp.GetPixel(width / 10, height / 60);
            // The sampled point scales with the window, (54, 16) at 540 x 960 and (108, 32) at
            // 1080 x 1920, so both sizes hit the same spot.
            Assert.Equal((0x1E, 0x5A, 0x4C), (px.Red, px.Green, px.Blue));
        }
        finally
        {
            // The runner is declared inside the try, so it is disposed before its directory is
            // deleted.
            Directory.Delete(data, true);
        }
    }
}
