/*
 * Plays three flow files against the demo content and then checks evidence that the flow's own
 * verdict does not cover: the directions address, a log message and the pixels of the drawn map.
 * Two tests leave the setup to FlowRig. The map flow needs altered content, so it copies the
 * content folder, serves the copy from its own server and drives a FlowRunner directly. That test
 * also touches process-wide state (base address, events, log handler), which it puts back in its
 * finally block.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Platform.Flows;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Trails;

/// <summary>Runs flows/trails-walk.yaml as `kelmoor --headless --flow` does, against the demo content and its map tiles.</summary>
[Trait("Tier", "Slow")]
public class TrailFlowTests
{

    [Fact]
    public void The_place_map_flow_finds_the_visitor_and_hands_directions_to_the_link_handler()
    {
        using var rig = new FlowRig("place");
        // Registered in the start callback, so the directions address the flow opens lands in this
        // list. The whole list is compared, so a second opened link would fail the test too.
        var links = new RecordingLinkHandler();
        var result = rig.Run("flows/place-map.yaml", start: rt => rt.Register<ILinkHandler>(links));
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        // The stop is the Linen Weaver; the flow put the visitor by Kell Bridge.
        Assert.Equal(["https://www.google.com/maps/dir/?api=1&origin=53.1058,-7.8745&destination=53.10390,-7.87520"], links.Opened);
        Assert.Contains(result.Screenshots, p => Path.GetFileName(p) == "place-map-03-my-position.png");
    }

    [Fact]
    public void The_trail_map_flow_passes_with_location_off_and_a_stop_whose_longitude_is_not_a_number()
    {
        Events.Reset();
        var data = Directory.CreateTempSubdirectory("kelmoor-map-flow-").FullName;
        var output = new StringWriter();
        var logged = new List<string>();
        void OnLog(string message, string stack, LogLevel level)
        {
            // The assertion below enumerates the list under this same lock, so a message logged
            // from another thread cannot change it halfway through.
            lock (logged) logged.Add(message);
        }
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Mail:enableMailing"] = "false", ["Mail:enableSave"] = "false" });
        // The demo content with the second stop's longitude written with a comma.
        var demo = Path.Combine(Path.GetDirectoryName(RepoFiles.Find("Kelmoor.sln"))!, "demo");
        // Only the content folder is copied, because one of its files gets edited; media, web and
        // map are served straight from the demo folder.
        var content = Path.Combine(data, "content");
        CopyFolder(Path.Combine(demo, "content"), content);
        var pois = Path.Combine(content, "common", "pois.json");
        // Replace leaves the text as it is when nothing matches. If this stop's longitude changes
        // in the demo data, the edit does nothing, and the check for the "left off the map"
        // message is what depends on it.
        File.WriteAllText(pois, File.ReadAllText(pois).Replace("\"longitude\": \"-7.87210\"", "\"longitude\": \"-7,87210\"", StringComparison.Ordinal));
        var server = DemoServer.Start(new ContentServerOptions
        {
            EnableAdmin = false,
            ContentRoot = content,
            MediaRoot = Path.Combine(demo, "media"),
            WebRoot = Path.Combine(demo, "web"),
            MapFile = Path.Combine(demo, "map", "kelmoor.geojson"),
        });
        Log.MessageReceived += OnLog;
        try
        {
            GameData.BaseURL = server.BaseURL;
            using var runner = new FlowRunner(new FlowRunnerOptions
            {
                App = new RuntimeOptions { PersistentDataPath = Path.Combine(data, "p"), PreferencesPath = Path.Combine(data, "p", "preferences.json") },
                StartApp = rt =>
                {
                    AppEntry.FirstScene = SplashScene.Name;
                    AppEntry.Start(rt);
                },
                ScreenshotDir = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") ?? Path.Combine(data, "shots"),
                Output = output,
            });
            var result = runner.RunFile(RepoFiles.Find("flows/trails-map.yaml"));
            Assert.True(result.Passed, result.Failure + "\n" + output);
            lock (logged) Assert.Contains(logged, l => l.Contains("The Turf Cutters", StringComparison.Ordinal) && l.Contains("left off the map", StringComparison.Ordinal));
        }
        finally
        {
            // The runner is declared inside the try, so the app is already disposed here. The
            // server stops before the folder goes, because its content root lies inside that
            // folder.
            Log.MessageReceived -= OnLog;
            DemoServer.Stop(server);
            GameData.ResetBaseURL();
            Events.Reset();
            Directory.Delete(data, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // The target must exist before File.Copy can write into it. Copying does not overwrite, so
        // a file already in the target raises an exception.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    [Fact]
    public void The_trail_walk_flow_passes_and_the_map_is_drawn()
    {
        using var rig = new FlowRig("trail");
        var result = rig.Run("flows/trails-walk.yaml");
        Assert.True(result.Passed, result.Failure + "\n" + rig.Output);
        var map = result.Screenshots.Single(p => Path.GetFileName(p) == "trails-04-other-stop.png");
        using var bmp = SKBitmap.Decode(map);
        // Streets and parks, not bare land, fill the middle of the map.
        var land = Kelmoor.UIKit.Theme.MapBackground.ToSK();
        // Samples every eighth pixel of the middle half of the height. A point counts as drawn
        // when its three channel differences from the bare land colour add up to more than 12:
        // 5+5+3 counts, 4+4+4 does not. More than a tenth of the points must be drawn.
        int drawn = 0, total = 0;
        for (int y = bmp.Height / 4; y < bmp.Height * 3 / 4; y += 8)
        {
            for (int x = 8; x < bmp.Width - 8; x += 8)
            {
                total++;
                var c = bmp.GetPixel(x, y);
                if (Math.Abs(c.Red - land.Red) + Math.Abs(c.Green - land.Green) + Math.Abs(c.Blue - land.Blue) > 12) drawn++;
            }
        }
        Assert.True(drawn > total / 10, $"{drawn} of {total} points show map features");
    }
}
