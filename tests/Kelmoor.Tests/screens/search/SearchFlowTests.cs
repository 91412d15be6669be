/*
 * Plays the scripted search flow through a FlowRig, once in a small window and once at twice the
 * size, then checks that it passed, how many pictures it took and the pixel size of the results
 * picture.
 */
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
        using var rig = new FlowRig("search");
        // KELMOOR_SHOTS, when set, chooses the folder for the pictures; otherwise they go under
        // the rig's own data folder.
        var shots = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(rig.DataDir, "shots");
        var result = rig.Run("flows/search.yaml", shots: shots, width: width, height: height);
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        Assert.Equal(4, result.Screenshots.Count);
        // Single makes the test fail as well when no picture, or more than one, has this name.
        using var shot = SKBitmap.Decode(result.Screenshots.Single(p => Path.GetFileName(p) == "search-03-results.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
    }
}
