using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.Tests.Trails;

namespace Kelmoor.Tests.Sync;

/// <summary>The app's map against the exported site behind a real nginx: the town map's tiles come from the export.</summary>
[Collection("nginx")]
[Trait("Tier", "Slow")]
public sealed class NginxMapTests(NginxExportFixture fx)
{
    [Fact]
    public void The_trail_map_draws_the_exported_tiles_from_nginx_keeps_them_on_disk_and_asks_no_tile_more_than_twice()
    {
        int before = fx.Nginx.Requests().Count;
        // The whole app on nginx: its lists and, by the default tile address beside them, its map.
        using var app = new AppRig(scene: AppScene.Name, server: false);
        GameData.BaseURL = fx.Origin + "/webservices/";
        app.Host.Step(3);
        app.Loader.GetTrailPois(false);
        app.Until(() => app.Loader.data.trailPois.Count > 0, "the stops from nginx");
        app.Loader.GetSculpturesTrails(false);
        app.Until(() => app.Loader.data.trails.Count > 0, "the trails from nginx");
        app.Host.Advance(1);
        MapRig.OpenTrailMap(app);
        var view = MapRig.Controller.View!;
        Assert.StartsWith(fx.Origin + "/tiles/", view.TileUrl);
        var rect = view.Image!.Node.WorldRect;
        for (int i = 0; i < 4; i++)
        {
            app.Host.Drag(rect.Center, rect.Center + new System.Numerics.Vector2(i % 2 == 0 ? 100 : -100, 30), 0.3f);
            view.Zoom += i < 2 ? 0.7 : -0.7;
            app.Host.RunRealTime(0.5f);
        }
        app.Host.StepUntil(() => view.LastTiles is { Drawn: > 0, Pending: 0 }, 10f);

        var tiles = fx.Nginx.Requests().Skip(before).Where(r => r.Target.StartsWith("/tiles/", StringComparison.Ordinal)).ToList();
        var perTile = tiles.GroupBy(r => r.Target).ToDictionary(g => g.Key, g => g.Count());
        var often = perTile.Where(p => p.Value > 2).Select(p => $"{p.Key} {p.Value} times").ToList();
        Assert.True(often.Count == 0, "asked more than twice: " + string.Join(", ", often));
        var fetched = tiles.Where(r => r.Status == 200).Select(r => r.Target).Distinct().ToList();
        Assert.True(fetched.Count >= 20, $"only {fetched.Count} tiles came from nginx");
        // The 404s are tiles far from the town, passed over while the view flies in from where it starts.
        Console.WriteLine($"nginx map: {perTile.Count} tiles asked, {fetched.Count} served, {tiles.Count(r => r.Status == 404)} not in the export");

        // What nginx served is kept in the app's tile cache, byte for byte the export's file.
        var cache = new TileFileCache(MapSettings.TileFolder(app.DataDir));
        var exported = Path.Combine(fx.OutRoot, "current", "site");
        Assert.All(fetched, target =>
        {
            var p = target.Split('/');
            var kept = cache.PathOf(int.Parse(p[2]), int.Parse(p[3]), int.Parse(Path.GetFileNameWithoutExtension(p[4])));
            Assert.Equal(File.ReadAllBytes(exported + target), File.ReadAllBytes(kept));
        });
        Assert.True(view.LastTiles.Drawn > 0);
        Assert.False(view.Tiles!.Unavailable);
        Assert.False(view.UnavailableNoteShown);
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("Map pictures are not available", StringComparison.Ordinal));
    }
}
