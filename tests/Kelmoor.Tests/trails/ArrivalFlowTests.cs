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
        using var rig = new FlowRig("arrival");
        var result = rig.Run(flow);
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        var json = DataEncoder.Decrypt(File.ReadAllText(Path.Combine(rig.DataDir, "p", "GameData.dat")), TestSettings.PassPhrase);
        var saved = System.Text.Json.JsonSerializer.Deserialize<SaveData>(json, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(new[] { "1", "2" }, saved.mySculptures.Where(s => s.IsVisited).Select(s => s.Num).OrderBy(n => n));
        Assert.Equal(saved.mySculptures.Count, saved.mySculptures.Select(s => s.Num).Distinct().Count());
    }
}
