using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

/// <summary>The offline data screen driven from the menu as a visitor would, against the real demo content server.</summary>
public class OfflineDataTests
{
    private static readonly string[] CacheFolders = { "Images", "AudioVideos", "Tiles" };

    /// <summary>Every file of the cache folders (links aside) by path under the data folder, with its length.</summary>
    private static Dictionary<string, long> Cache(AppRig app) => CacheFolders
        .Select(f => Path.Combine(app.DataDir, f))
        .Where(Directory.Exists)
        .SelectMany(d => new DirectoryInfo(d).EnumerateFiles("*", SearchOption.AllDirectories))
        .Where(f => f.LinkTarget == null)
        .ToDictionary(f => Path.GetRelativePath(app.DataDir, f.FullName), f => f.Length);

    private static long Bytes(AppRig app, string folder) => Cache(app).Where(kv => kv.Key.StartsWith(folder + "/", StringComparison.Ordinal)).Sum(kv => kv.Value);

    /// <summary>Starts the app on a data folder with a log file and a picture link that points outside it, and opens the screen from the menu.</summary>
    private static (AppRig App, ScreenOfflineDataUI View, string Outside) Open()
    {
        var outside = Path.Combine(Path.GetTempPath(), "kelmoor-outside-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "precious.jpg"), new byte[4096]);
        // One zoom of the offline map, so that map tiles are part of the cache.
        var app = new AppRig(settings: new Dictionary<string, string?> { ["Map:OfflineZooms"] = "16" }, prepareData: a =>
        {
            Directory.CreateDirectory(Path.Combine(a.DataDir, "data"));
            File.WriteAllText(Path.Combine(a.DataDir, "data", "LogInfo.txt"), "{\"logs\": []}");
            Directory.CreateDirectory(Path.Combine(a.DataDir, "Images"));
            File.CreateSymbolicLink(Path.Combine(a.DataDir, "Images", "linked"), Path.Combine(outside, "precious.jpg"));
        });
        app.ToWalkthrough();
        app.Until(() => app.Loader.AllDataFetched && !app.Loader.OfflineMapFetching, "the first download and the offline map");
        app.Until(() => app.Loader.data.multiLanguages.Count > 0 && app.Loader.data.multiLanguages.All(l => l.texture2D != null), "the language flags");
        app.Show(ScreenType.TrailList);
        // Tiles of a map being drawn still come to the cache in wall time: the sizes are compared with the disk at rest.
        Assert.True(app.Host.StepUntilSettled(30).Settled);
        app.OpenMenu();
        app.Tap("Offline data");
        var view = app.View<ScreenOfflineDataUI>(ScreenType.OfflineData);
        app.Until(() => app.Current == ScreenType.OfflineData && view.Sizes != null, "the measured sizes");
        return (app, view, outside);
    }

    private static Dictionary<string, byte[]> KeptFiles(AppRig app) =>
        new[] { "GameData.dat", "preferences.json", "data/LogInfo.txt" }.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(app.DataDir, f)));

    [Fact]
    public void Sizes_free_space_and_download_everything_again_against_the_demo_server()
    {
        var (app, view, outside) = Open();
        using var _ = app;
        try
        {
            // The sizes are those of the files on disk, by folder, and the screen shows them.
            var sizes = view.Sizes!;
            Assert.Equal(Bytes(app, "Images"), sizes[OfflineStorage.Kind.Pictures]);
            Assert.Equal(Bytes(app, "AudioVideos"), sizes[OfflineStorage.Kind.Narration] + sizes[OfflineStorage.Kind.Videos]);
            Assert.Equal(Bytes(app, "Tiles"), sizes[OfflineStorage.Kind.MapTiles]);
            Assert.True(sizes[OfflineStorage.Kind.Narration] > 0 && sizes[OfflineStorage.Kind.Videos] > 0 && sizes[OfflineStorage.Kind.MapTiles] > 0);
            var en = OfflineStorage.CultureOf("en");
            Assert.True(app.Host.IsTextVisible(OfflineStorage.FormatSize(sizes.Total, en)));
            Assert.True(app.Host.IsTextVisible(OfflineStorage.FormatSize(sizes[OfflineStorage.Kind.Pictures], en)));
            var before = Cache(app);
            var kept = KeptFiles(app);

            app.Tap("Free space");
            Assert.True(app.Host.IsTextVisible("Free space\\?"));
            app.Tap("Delete");
            app.Until(() => !view.IsWorking && view.Sizes!.Total == 0, "the freed cache measured");
            Assert.Empty(Cache(app));
            Assert.False(File.Exists(Path.Combine(app.DataDir, "Images", "linked")));
            Assert.Equal(4096, new FileInfo(Path.Combine(outside, "precious.jpg")).Length);
            foreach (var (file, bytes) in kept) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(app.DataDir, file)));
            Assert.True(app.Host.IsTextVisible("0\u00A0KB"));

            // Online, a screen that shows pictures fetches them again.
            app.Show(ScreenType.TrailList);
            app.Tap("Kelmoor Sculpture Trail", 3f);
            Assert.Equal(ScreenType.PhysicalPoi, app.Current);
            app.Until(() => Cache(app).Keys.Any(k => k.StartsWith("Images/", StringComparison.Ordinal)), "the stops' pictures fetched again");

            app.OpenMenu();
            app.Tap("Offline data");
            app.Tap("Download everything again", 0.1f);
            app.Until(() => app.Controller.currentScreens.Contains(ScreenType.PopupDownloding), "the download popup");
            app.Until(() => !view.IsWorking, "the download's end", 120);
            app.Until(() => view.Measuring.IsCompleted, "the new sizes");
            var after = Cache(app);
            foreach (var (file, length) in before) Assert.True(after.TryGetValue(file, out var l) && l == length, file + " is back whole");
            Assert.Equal(after.Values.Sum(), view.Sizes!.Total);
            Assert.DoesNotContain(ScreenType.PopupDownloding, app.Controller.currentScreens);
            Assert.True(app.Host.IsTextVisible("Everything is downloaded\\."));
            Assert.DoesNotContain(app.Logs, l => l.Level == LogLevel.Exception);
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void The_screen_is_not_at_rest_until_its_new_sizes_are_shown()
    {
        var (app, view, outside) = Open();
        using var _ = app;
        try
        {
            view.Refresh();
            // Measured on a worker, in wall time: a wait for the app to come to rest covers it, so a picture taken then shows the sizes.
            // (An earlier measuring may still be under way beside it: "×2".)
            Assert.Contains(app.Host.Runtime.Work.Describe(), w => w.StartsWith("the cache is being measured", StringComparison.Ordinal));
            app.Settle(30);
            Assert.True(view.Measuring.IsCompleted);
            Assert.Empty(app.Host.Runtime.Work.Describe());
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void Offline_download_everything_again_says_so_and_loses_nothing_and_pictures_fall_back_after_free_space()
    {
        var (app, view, outside) = Open();
        using var _ = app;
        try
        {
            var before = Cache(app);
            int trails = app.Loader.data.trails.Count, stops = app.Loader.data.trailPois.Count;
            app.StopServer();

            app.Tap("Download everything again");
            app.Until(() => app.Host.IsTextVisible("No connection"), "the message popup");
            Assert.True(app.Host.IsTextVisible("(?s)The guide can't reach its server.*"));
            Assert.Equal(before, Cache(app));
            Assert.Equal((trails, stops), (app.Loader.data.trails.Count, app.Loader.data.trailPois.Count));
            Assert.True(app.Loader.AllDataFetched);
            app.Tap("OK");

            // A question answered with Cancel, or with back, deletes nothing.
            app.Tap("Free space");
            app.Tap("Cancel");
            app.Tap("Free space");
            app.Host.Back();
            app.Host.Advance(1f);
            Assert.DoesNotContain(ScreenType.PopupMSG, app.Controller.currentScreens);
            Assert.Equal(before, Cache(app));

            app.Tap("Free space");
            app.Tap("Delete");
            app.Until(() => !view.IsWorking && view.Sizes!.Total == 0, "the freed cache measured");

            // Offline, the stops' pictures cannot come back: their frames keep the placeholder, and nothing breaks.
            app.Show(ScreenType.TrailList);
            app.Tap("Kelmoor Sculpture Trail", 3f);
            Assert.Equal(ScreenType.PhysicalPoi, app.Current);
            var loaders = app.Controller.getScreen(ScreenType.PhysicalPoi).Node.GetComponentsInChildren<ImageLoader>(includeInactive: false);
            Assert.NotEmpty(loaders);
            app.Until(() => loaders.All(l => l.spiner == null || !l.spiner.ActiveSelf), "the pictures given up");
            Assert.All(loaders, l => Assert.Null(l.img?.Sprite));
            Assert.Empty(Cache(app));
            Assert.DoesNotContain(app.Logs, l => l.Level == LogLevel.Exception);
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }
}

/// <summary>Runs flows/offline-data.yaml as `kelmoor --headless --flow` does, at the phone's two sizes.</summary>
[Trait("Tier", "Slow")]
public class OfflineDataFlowTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Offline_data_flow_passes_and_draws_a_bar_per_kind(int width, int height)
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-offline-flow-").FullName;
        var output = new StringWriter();
        using var settings = new TestSettings(new Dictionary<string, string?>
        {
            ["Mail:enableMailing"] = "false",
            ["Mail:enableSave"] = "false",
            ["Map:OfflineZooms"] = "16",
        });
        var server = DemoServer.Start();
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new Kelmoor.Platform.Flows.FlowRunner(new Kelmoor.Platform.Flows.FlowRunnerOptions
            {
                App = new RuntimeOptions
                {
                    PersistentDataPath = Path.Combine(data, "p"),
                    PreferencesPath = Path.Combine(data, "p", "preferences.json"),
                    Width = width,
                    Height = height,
                },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = Kelmoor.Scenes.Startup.SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = Path.Combine(data, "shots"),
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find("flows/offline-data.yaml"));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            float scale = width / 1080f;
            // The pictures' bar, at the left end of its fill: the accent where the cache holds pictures, the track once freed.
            (int X, int Y) bar = ((int)(240 * scale), (int)(672 * scale));
            Assert.Equal((0xC8, 0x55, 0x3D), Pixel(result, "offline-data-01-sizes.png", bar));
            Assert.Equal((0xE2, 0xDE, 0xD6), Pixel(result, "offline-data-03-freed.png", bar));
            Assert.Equal((0xC8, 0x55, 0x3D), Pixel(result, "offline-data-05-downloaded.png", bar));
        }
        finally
        {
            DemoServer.Stop(server);
            GameData.ResetBaseURL();
            Events.Reset();
            Directory.Delete(data, true);
        }
    }

    private static (int, int, int) Pixel(Kelmoor.Platform.Flows.FlowResult result, string shot, (int X, int Y) at)
    {
        using var bmp = SkiaSharp.SKBitmap.Decode(result.Screenshots.Single(p => Path.GetFileName(p) == shot));
        var c = bmp.GetPixel(at.X, at.Y);
        return (c.Red, c.Green, c.Blue);
    }
}
