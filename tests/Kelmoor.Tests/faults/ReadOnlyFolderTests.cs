/*
 * Checks that the guide opens a data folder it cannot write, shows the visits and media held there
 * and adds nothing to it. FillThenFreeze prepares the folder with a full run of the app and then
 * makes the file system read-only, so all that later steps rely on must be on disk before that
 * point. One test runs the app in-process, with and without a server, and reports the folder's
 * state to DataFolder itself. The other starts the built app as a process, which has to notice the
 * state on its own.
 */
using System.Diagnostics;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Faults;

/// <summary>A data folder a visitor filled on an earlier day, now read-only: the guide shows what it holds.</summary>
public class ReadOnlyFolderTests
{
    /// <summary>
    /// Short times for the splash and for giving up on the server, so the offline runs don't spend
    /// long waiting.
    /// </summary>
    private static readonly Dictionary<string, string?> Quick = new() { ["Startup:splashTime"] = "1", ["Startup:OfflineAfterSeconds"] = "2" };

    /// <summary>A whole first download and two visits on the tmpfs, then the file system made read-only.</summary>
    private static void FillThenFreeze(Tmpfs disk)
    {
        using (var rig = new AppRig(storedLanguage: 0, dataDir: disk.Path, preferencesPath: Path.Combine(disk.Path, "preferences.json"), settings: Quick))
        {
            rig.ToWalkthrough();
            // The snapshot is written apart from the fetching, so both are awaited; freezing the
            // disk earlier could leave the offline run without a guide to show.
            rig.Until(() => rig.Loader.AllDataFetched && rig.Loader.SnapshotWrites.IsCompleted, "the first download and the snapshot", 120);
            // The language list's flags come beside the first download.
            rig.Until(() => Directory.GetFiles(Path.Combine(disk.Path, "Images"), "flag-*").Length == 6, "the six flags", 60);
            SavedDataHandler.instance.MarkVisited("1", "The Heron");
            SavedDataHandler.instance.MarkVisited("2", "The Turf Cutters");
            // Shutting down before the freeze gives pending saves their last chance to reach the
            // disk.
            rig.Host.Runtime.Shutdown();
        }
        disk.ReadOnly();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_guide_on_a_read_only_folder_shows_its_visits_and_cached_media_and_fetches_none(bool online)
    {
        using var disk = new Tmpfs(128);
        FillThenFreeze(disk);
        var before = disk.Files();
        // The preferences go to a writable folder elsewhere, so the read-only data folder is the
        // one thing under test.
        var prefs = Path.Combine(Directory.CreateTempSubdirectory("kelmoor-prefs-").FullName, "preferences.json");
        // This state is static, hence the Clear in the finally block; without it later tests would
        // still see a read-only folder.
        DataFolder.Report(disk.Path, "Read-only file system", readInPlace: true);
        try
        {
            using var rig = new AppRig(dataDir: disk.Path, preferencesPath: prefs, server: online, settings: Quick);
            rig.Until(() => rig.Host.IsTextVisible("Cannot save the guide"), "the folder's notice", 30);
            Assert.True(rig.Host.IsTextVisible(".*shows what it holds and keeps nothing new.*"));
            rig.Tap("OK");
            rig.Until(() => rig.ActiveScene == AppScene.Name, "the app", 120);
            // When online, the whole first download is awaited, so any wish to fetch media has had
            // time to show up in the request log.
            if (online) rig.Until(() => rig.Loader.AllDataFetched, "the first download", 60);
            rig.Host.Advance(2);
            Assert.Equal(2, SavedDataHandler.instance.VisitedCount(rig.Loader.data.trailPois.Select(p => p.num)));
            rig.Show(ScreenType.TrailList);
            // The two visits come from FillThenFreeze, and the trail has eight stops.
            rig.Until(() => rig.Host.IsTextVisible("2 of 8 visited"), "the trail's visits", 10);
            // No GET under /media/ means that the pictures came from the cache; if there were any,
            // the failure message lists them. Without a server the loader must have gone offline
            // instead.
            if (online) Assert.True(rig.Server!.RequestLog.Count("/media/", "GET") == 0, string.Join(", ", rig.Server.RequestLog.Entries.Where(e => e.PathAndQuery.StartsWith("/media/")).Select(e => e.Method + " " + e.PathAndQuery)));
            else Assert.True(rig.Loader.IsOffline);
            // Compares file names, so a temporary file left by an attempted save would fail here
            // too.
            Assert.Equal(before, disk.Files());
        }
        finally
        {
            DataFolder.Clear();
            Directory.Delete(Path.GetDirectoryName(prefs)!, true);
        }
    }

    [Fact]
    [Trait("Tier", "Slow")]
    public async Task The_launcher_reads_a_read_only_folder_that_holds_a_guide_where_it_is()
    {
        using var disk = new Tmpfs(128);
        FillThenFreeze(disk);
        var dir = Directory.CreateTempSubdirectory("kelmoor-ro-flow-").FullName;
        try
        {
            var flow = Path.Combine(dir, "f.yaml");
            // The flow is the check inside the app: it waits for the notice, dismisses it, then
            // waits for the offline guide.
            File.WriteAllText(flow, "name: f\n---\n- launchApp\n- assertVisible: {text: \"Cannot save the guide\", timeout: 10}\n- tapOn: \"OK\"\n"
                + "- assertVisible: {text: \"Offline — guide from.*\", timeout: 60}\n");
            var psi = new ProcessStartInfo(global::Kelmoor.Smoke.Tests.BuiltApp.CommandPath)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in new[] { "--headless", "--flow", flow, "--data-dir", disk.Path, "--screenshot-dir", dir, "--server", "http://127.0.0.1:9/webservices/",
                "--Startup:splashTime=1", "--Startup:OfflineAfterSeconds=2" }) psi.ArgumentList.Add(a);
            // Points the app's configuration at the test's folder, so the run neither reads nor
            // changes the user's own.
            psi.Environment["XDG_CONFIG_HOME"] = dir;
            psi.Environment.Remove("DISPLAY");
            using var p = Process.Start(psi)!;
            // Started before standard output is awaited, so that neither pipe can fill up and
            // stall the child.
            var errTask = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "kelmoor did not finish");
            var err = await errTask;
            // The flow's assertions run in the child, so its exit code carries their result; the
            // collected output explains a failure.
            Assert.True(p.ExitCode == 0, output + err);
            Assert.Contains("The data folder " + disk.Path + " cannot be written (Read-only file system", err);
            Assert.Contains("The guide shows what it holds and keeps nothing new until it can be written.", err);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
