/*
 * Runs the app against its test content server with offline zooms 14 to 18 and checks how map
 * tiles around the trail stops are fetched in the background, stored and reused. Both tests go to
 * the walkthrough, wait for the fetch to report an outcome, then compare that outcome with the
 * tile files, the app's log and the server's request log. The expected tiles are computed from the
 * loaded stops, so they can be worked out only once the content is in. The second test carries its
 * data folder over to a second app through a temporary copy.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Trails;

public class OfflineMapTests
{
    /// <summary>
    /// The range must agree with the 14 and 18 passed to Cover in Expected, or the tile counts no
    /// longer match.
    /// </summary>
    private static readonly Dictionary<string, string?> Offline = new() { ["Map:OfflineZooms"] = "14-18" };

    /// <summary>
    /// Parsing is invariant, so a decimal point is read the same on any machine. Each coordinate
    /// goes through a 32-bit float before it widens to double, and that rounding can decide the
    /// tile for a stop close to a tile edge.
    /// </summary>
    private static List<OfflineMap.Tile> Expected(AppRig app) => OfflineMap.Cover(
        app.Loader.data.trailPois.Select(p => ((double)float.Parse(p.longitude, CultureInfo.InvariantCulture), (double)float.Parse(p.latitude, CultureInfo.InvariantCulture))).ToList(),
        MapSettings.OfflineMarginDegrees, 14, 18);

    /// <summary>
    /// Both conditions are needed: a fetching flag that is down does not tell a finished fetch from
    /// one that has not begun, while the outcome stays null until there is a result.
    /// </summary>
    private static void UntilTheMapIsFetched(AppRig app) =>
        app.Until(() => app.Loader.OfflineMapOutcome != null && !app.Loader.OfflineMapFetching, "the offline map's background fetch", 120);

    /// <summary>
    /// Looks at any depth below the tile folder. A folder that does not exist counts as no
    /// leftovers, because GetFiles would throw on it.
    /// </summary>
    private static string[] Temporaries(AppRig app)
    {
        var folder = MapSettings.TileFolder(app.DataDir);
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories) : [];
    }

    [Fact]
    public void The_trails_map_comes_in_the_background_once_the_app_has_opened_and_the_map_shows_it_with_the_server_gone()
    {
        using var app = new AppRig(settings: Offline);
        var progressNames = new List<string>();
        Events.OnDownlodProgress += (name, _) => progressNames.Add(name);
        // -1 means the app scene has not loaded yet. It lets Opened record the first load only,
        // and it fails the media check if the scene never opened.
        int tilesAskedWhenTheAppOpened = -1, mediaAskedWhenTheAppOpened = -1;
        void Opened(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != AppScene.Name || tilesAskedWhenTheAppOpened >= 0) return;
            tilesAskedWhenTheAppOpened = app.Requests("/tiles/");
            mediaAskedWhenTheAppOpened = app.Requests("/media/");
        }
        // Subscribed before ToWalkthrough, during which the scene loads, and removed in the
        // finally block because the event is static and would keep calling this handler in later
        // tests.
        SceneManager.SceneLoaded += Opened;
        try
        {
            app.ToWalkthrough();
        }
        finally
        {
            SceneManager.SceneLoaded -= Opened;
        }
        // The first start waits for the media only: no tile was asked for before the walkthrough's scene opened.
        Assert.True(mediaAskedWhenTheAppOpened > 0, "the media came before the app opened");
        Assert.Equal(0, tilesAskedWhenTheAppOpened);

        UntilTheMapIsFetched(app);
        var outcome = app.Loader.OfflineMapOutcome!;
        var expected = Expected(app);
        // No failures and a fetched count equal to the whole expected set mean that no tile was
        // already on disk when this app started.
        Assert.Equal(0, outcome.Failed);
        Assert.Equal(expected.Count, outcome.Fetched);
        var cache = new TileFileCache(MapSettings.TileFolder(app.DataDir));
        Assert.All(expected, t => Assert.True(cache.Exists(t.Z, t.X, t.Y), t.Name));
        Assert.Empty(Temporaries(app));
        int n = expected.Count;
        Assert.Contains(app.LogLines, l => Regex.IsMatch(l, $@"^Offline map ready: {n} of {n} tiles on disk, {n} fetched in \d+\.\d s\.$"));
        // Every tile request came after the first download's files, and no tile reached the progress bars.
        var log = app.Server!.RequestLog.Entries.ToList();
        // URLs are cut down to path and query, the form the request log uses.
        var firstDownload = app.Loader.DownloadFiles.Select(f => new Uri(f.url).PathAndQuery).ToHashSet();
        Assert.NotEmpty(firstDownload);
        // The check relies on the log's order: a first-download path at or after this index counts
        // as late.
        int firstTile = log.FindIndex(e => e.PathAndQuery.StartsWith("/tiles/"));
        var late = log.Skip(firstTile).Where(e => firstDownload.Contains(e.PathAndQuery)).Select(e => e.Method + " " + e.PathAndQuery).ToList();
        Assert.True(late.Count == 0, "asked for after the first tile: " + string.Join(", ", late));
        Assert.DoesNotContain(progressNames, n => n.StartsWith("tile ", StringComparison.Ordinal));
        Console.WriteLine($"offline map: {outcome.Fetched} tiles, {outcome.Bytes} bytes");

        app.StopServer();
        app.OpenMenu();
        app.Tap("Digital trails");
        app.Tap("Kelmoor Sculpture Trail");
        app.Tap("Map");
        var stops = app.View<ScreenPhysicalTrailsListUI>(ScreenType.PhysicalPoi);
        app.Until(() => stops.poiPanelAnimate.Node.ActiveSelf && !LoadingUI.instance.IsShown, "the map with its stops", 30);
        // Every tile of the view is on disk: the picture is drawn from it, with no server to ask.
        app.Settle();
        using var shot = app.Host.Render();
        using var bitmap = SkiaSharp.SKBitmap.FromImage(shot);
        var land = Theme.MapBackground.ToSK();
        // The grid has 50 rows and 50 columns, so 2500 points, and more than 250 must differ from
        // bare land.
        int differing = 0, total = 0;
        for (int y = 200; y < 700; y += 10)
        {
            for (int x = 20; x < 520; x += 10)
            {
                total++;
                var c = bitmap.GetPixel(x, y);
                // The channel differences are summed: 5, 4 and 3 make 12 and still count as land,
                // 13 does not.
                if (Math.Abs(c.Red - land.Red) + Math.Abs(c.Green - land.Green) + Math.Abs(c.Blue - land.Blue) > 12) differing++;
            }
        }
        Assert.True(differing > total / 10, $"the map shows streets and parks from the cached tiles ({differing} of {total} points differ from bare land)");
    }

    [Fact]
    public void Tiles_that_failed_leave_no_file_and_the_next_start_fetches_only_them_and_keeps_the_tiles_on_disk()
    {
        // Declared outside the using block because the second app is checked against them after
        // the first is disposed.
        string first;
        List<OfflineMap.Tile> expected;
        string[] failedTiles;
        using (var app = new AppRig(settings: Offline))
        {
            // Five tiles of zoom 16 get an error page instead of a picture.
            app.Server!.Faults.Add("/tiles/16/", FaultKind.HtmlError, count: 5);
            app.ToWalkthrough();
            UntilTheMapIsFetched(app);
            expected = Expected(app);
            var outcome = app.Loader.OfflineMapOutcome!;
            // Five faults give five failed tiles, so a tile is asked for once per fetch: a retry
            // would have used up another fault or succeeded.
            Assert.Equal(5, outcome.Failed);
            Assert.Equal(expected.Count - 5, outcome.Fetched);
            var cache = new TileFileCache(MapSettings.TileFolder(app.DataDir));
            // Worked out from the disk, not from the outcome, and written as request paths so they
            // can be compared with the second app's log.
            failedTiles = expected.Where(t => !cache.Exists(t.Z, t.X, t.Y)).Select(t => $"/tiles/{t.Z}/{t.X}/{t.Y}.png").ToArray();
            Assert.Equal(5, failedTiles.Length);
            Assert.All(failedTiles, p => Assert.StartsWith("/tiles/16/", p));
            Assert.Empty(Temporaries(app));
            Assert.Contains(app.LogLines, l => l.StartsWith($"Offline map: 5 of {expected.Count} tiles not fetched"));
            first = Directory.CreateTempSubdirectory("kelmoor-offline-map-").FullName;
            CopyFolder(app.DataDir, first);
        }
        try
        {
            // A tile on disk is kept as it is, whatever it holds.
            var kept = expected.First(t => t.Z == 14);
            // Only zoom 16 failed, so this zoom 14 tile is on disk. Its four bytes are no picture,
            // which shows that a file's presence alone decides.
            var keptPath = new TileFileCache(MapSettings.TileFolder(first)).PathOf(kept.Z, kept.X, kept.Y);
            byte[] marker = [1, 2, 3, 4];
            File.WriteAllBytes(keptPath, marker);
            using var again = new AppRig(settings: Offline, prepareData: rig => CopyFolder(first, rig.DataDir));
            again.ToWalkthrough();
            UntilTheMapIsFetched(again);
            // Sorted on both sides because the request order is not fixed. Equal lists also rule
            // out a repeated request or one for a tile already on disk.
            var tileRequests = again.Server!.RequestLog.Entries.Where(e => e.PathAndQuery.StartsWith("/tiles/")).Select(e => e.PathAndQuery).Order().ToArray();
            Assert.Equal(failedTiles.Order().ToArray(), tileRequests);
            // Bytes is taken from the outcome itself, so this pins only the five fetched and the
            // zero failed.
            Assert.Equal(new OfflineMap.Outcome(5, again.Loader.OfflineMapOutcome!.Bytes, 0), again.Loader.OfflineMapOutcome);
            var cache = new TileFileCache(MapSettings.TileFolder(again.DataDir));
            Assert.All(expected, t => Assert.True(cache.Exists(t.Z, t.X, t.Y), t.Name));
            Assert.Equal(marker, File.ReadAllBytes(cache.PathOf(kept.Z, kept.X, kept.Y)));
        }
        finally
        {
            // An IOException while cleaning up must not replace the test's own result.
            try { Directory.Delete(first, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Folders are created first because File.Copy does not create them. Existing files are
    /// overwritten.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
