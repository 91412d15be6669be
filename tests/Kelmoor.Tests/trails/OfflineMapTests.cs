/*
 * Runs the first start with tile download switched on for zoom 14 to 18, then stops the content
 * server and checks that the trail map still draws. The tiles to expect are worked out again from
 * the loaded stops and compared with the download's outcome and with the files on disk. A rendered
 * frame is then sampled to tell drawn tiles from the bare background colour.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

[Collection("runtime")]
public class OfflineMapTests
{
    [Fact]
    public void The_first_download_keeps_the_trails_map_and_the_map_shows_it_with_the_server_gone()
    {
        using var app = new AppRig(settings: new Dictionary<string, string?> { ["Map:OfflineZooms"] = "14-18" });
        app.ToWalkthrough();
        var outcome = app.Loader.OfflineMapOutcome;
        Assert.NotNull(outcome);
        // The stops hold their coordinates as text with a decimal point, so both parses use the
        // invariant culture.
        var expected = OfflineMap.Cover(app.Loader.data.trailPois.Select(p => ((double)float.Parse(p.longitude, System.Globalization.CultureInfo.InvariantCulture), (double)float.Parse(p.latitude, System.Globalization.CultureInfo.InvariantCulture))).ToList(),
            MapSettings.OfflineMarginDegrees, 14, 18);
        Assert.Equal(0, outcome!.Failed);
        Assert.Equal(expected.Count, outcome.Fetched);
        var cache = new TileFileCache(MapSettings.TileFolder(app.DataDir));
        Assert.All(expected, t => Assert.True(cache.Exists(t.Z, t.X, t.Y), t.Name));
        Console.WriteLine($"offline map: {outcome.Fetched} tiles, {outcome.Bytes} bytes");

        app.StopServer();
        app.OpenMenu();
        app.Tap("Digital trails");
        app.Tap("Kelmoor Sculpture Trail");
        app.Tap("Map");
        var stops = app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);
        app.Until(() => stops.poiPanelAnimate.Node.ActiveSelf && !LoadingUI.instance.IsShown, "the map with its stops", 30);
        var view = MapController.instance.View!;
        // Every tile of the view is on disk: the picture is drawn from it, with no server to ask.
        app.Host.StepUntil(() => false, 1f);
        using var shot = app.Host.Render();
        using var bitmap = SkiaSharp.SKBitmap.FromImage(shot);
        var land = Kelmoor.UIKit.Theme.MapBackground.ToSK();
        // The loops visit 50 rows of 50 points, 2500 in all, so more than 250 must differ. The
        // three channel differences are summed: a pixel off by 4 in each gives 12 and still counts
        // as land.
        int differing = 0, total = 0;
        for (int y = 200; y < 700; y += 10)
        {
            for (int x = 20; x < 520; x += 10)
            {
                total++;
                var c = bitmap.GetPixel(x, y);
                if (Math.Abs(c.Red - land.Red) + Math.Abs(c.Green - land.Green) + Math.Abs(c.Blue - land.Blue) > 12) differing++;
            }
        }
        Assert.True(differing > total / 10, $"the map shows streets and parks from the cached tiles ({differing} of {total} points differ from bare land)");
    }
}
