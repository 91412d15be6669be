using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Startup;

/// <summary>Runs the start-up flows as `kelmoor --headless --flow flows/startup-*.yaml` does, against the demo content.</summary>
[Trait("Tier", "Slow")]
public class StartupFlowTests
{

    [Theory]
    [InlineData("flows/startup-en.yaml", "startup-en-06-menu.png")]
    [InlineData("flows/startup-de.yaml", "startup-de-02-menu.png")]
    public void Start_up_flow_passes_and_its_screens_are_drawn(string flow, string menuShot)
    {
        using var rig = new FlowRig("startup");
        var result = rig.Run(flow, Path.Combine(rig.DataDir, "shots"));
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        var menu = result.Screenshots.Single(p => Path.GetFileName(p) == menuShot);
        using var bmp = SKBitmap.Decode(menu);
        // The drawer is white, the brand block above it moss green, and the screen beside it dimmed.
        Assert.Equal((255, 255, 255), Rgb(bmp.GetPixel(bmp.Width / 2, bmp.Height - 20)));
        Assert.Equal((0x1E, 0x5A, 0x4C), Rgb(bmp.GetPixel(20, 20)));
        var beside = bmp.GetPixel(bmp.Width - 10, bmp.Height - 20);
        Assert.True(beside.Red < 0xF6 / 2 + 10, "the dim darkens the screen under the menu");
    }

    private static (int, int, int) Rgb(SKColor c) => (c.Red, c.Green, c.Blue);
}
