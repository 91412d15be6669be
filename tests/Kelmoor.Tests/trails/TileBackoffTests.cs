using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Trails;

/// <summary>A tile server that answers 404 to every tile: each tile is asked once and then left alone for its back-off.</summary>
public sealed class TileBackoffTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-no-map-").FullName;
    private ContentServerHost _tiles = null!;

    // A content server without a town map: every /tiles/ address is a 404.
    public async Task InitializeAsync() =>
        _tiles = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false, MapFile = Path.Combine(_dir, "none.geojson") });

    public async Task DisposeAsync()
    {
        await _tiles.DisposeAsync();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Against_a_server_that_answers_404_each_tile_is_asked_at_most_twice_while_the_map_moves_and_the_map_says_so_once()
    {
        var tiles = _tiles;
        using var app = MapRig.Start(new Dictionary<string, string?> { ["Map:TileUrl"] = tiles.Origin + "/tiles/{z}/{x}/{y}.png" });
        MapRig.OpenTrailMap(app);
        var view = MapRig.Controller.View!;
        var rect = view.Image!.Node.WorldRect;
        // Pans and zooms, each view change asking the layer for every missing tile again, over real seconds.
        for (int i = 0; i < 6; i++)
        {
            app.Host.Drag(rect.Center, rect.Center + new System.Numerics.Vector2(i % 2 == 0 ? 120 : -120, 40), 0.3f);
            view.Zoom += i < 3 ? 0.5 : -0.5;
            app.Host.RunRealTime(0.5f);
        }
        app.Host.RunRealTime(2f);

        var perTile = tiles.RequestLog.Entries.Where(e => e.PathAndQuery.StartsWith("/tiles/", StringComparison.Ordinal))
            .GroupBy(e => e.PathAndQuery).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(perTile.Count >= TileFetcher.UnavailableAfter, $"only {perTile.Count} tiles asked");
        var often = perTile.Where(p => p.Value > 2).Select(p => $"{p.Key} {p.Value} times").ToList();
        Assert.True(often.Count == 0, "asked more than twice: " + string.Join(", ", often));
        Console.WriteLine($"404 server: {perTile.Count} tiles, {perTile.Values.Sum()} requests, at most {perTile.Values.Max()} per tile");

        Assert.True(view.Tiles!.Unavailable);
        Assert.True(view.UnavailableNoteShown);
        Assert.Equal("Map pictures are not available", view.UnavailableNote);
        Assert.Single(app.LogLines, l => l.StartsWith("Map pictures are not available", StringComparison.Ordinal));
    }

    [Fact]
    public void The_offline_maps_fetch_stops_after_a_run_of_failures_instead_of_asking_for_every_tile()
    {
        using var app = MapRig.Start(new Dictionary<string, string?>
        {
            ["Map:TileUrl"] = _tiles.Origin + "/tiles/{z}/{x}/{y}.png",
            ["Map:OfflineZooms"] = "14-18",
        });
        var wanted = OfflineMap.Wanted(app.Loader.data);
        Assert.True(wanted.Count > 500, $"{wanted.Count} tiles wanted");
        var fetch = OfflineMap.Fetch(wanted, app.DataDir, () => true);
        app.Until(() => fetch.IsCompleted, "the offline map's fetch", 60);
        var outcome = Finished(fetch);
        int asked = _tiles.RequestLog.Count("/tiles/");
        // The workers in flight when the run reached its length finish their tiles; nothing after them.
        Assert.InRange(asked, OfflineMap.StopAfterFailuresInARow, OfflineMap.StopAfterFailuresInARow + MapSettings.OfflineParallel);
        Assert.Equal(0, outcome.Fetched);
        // A tile still on its way when the fetch stopped is asked for but not counted as failed.
        Assert.InRange(outcome.Failed, OfflineMap.StopAfterFailuresInARow, asked);
        Assert.Contains(app.LogLines, l => l.StartsWith($"Offline map: stopped after {OfflineMap.StopAfterFailuresInARow} tiles failed in a row", StringComparison.Ordinal));
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("Offline map ready", StringComparison.Ordinal));
    }

    // The task has finished on the app's clock; its result is read once it is there.
    private static T Finished<T>(Task<T> task) => task.IsCompleted ? task.Result : throw new InvalidOperationException("not finished");

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 73 }, true)]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70, 0, 1, 1 }, true)]
    [InlineData(new byte[] { 0x3C, 0x21, 0x44, 0x4F, 0x43, 0x54, 0x59, 0x50, 0x45, 0x20, 0x68, 0x74, 0x6D }, false)]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, false)]
    public void Only_a_picture_counts_as_a_tile(byte[] bytes, bool picture) => Assert.Equal(picture, TileFetcher.IsPicture(bytes));
}
