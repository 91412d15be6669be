/*
 * Checks how the app starts when it has to live on the content snapshot that an earlier start left
 * on disk. Each test first runs FullStart, an online start against the demo server, which hands
 * back a copy of the data folder in a temporary directory. A second app then gets that copy
 * through CopyInto before it starts, and the test deletes the copy in its finally block. What the
 * second start meets differs: no server or no network, a server that answers errors and later
 * recovers, or a data folder whose snapshot was taken away.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class OfflineStartTests
{
    /// <summary>
    /// A splash of one second for both starts of a test, so that little time goes on waiting for
    /// it.
    /// </summary>
    private static readonly Dictionary<string, string?> Quick = new() { ["Startup:splashTime"] = "1" };

    /// <summary>One full start in a language, to its end; the data folder it leaves, copied.</summary>
    private static string FullStart(int language)
    {
        using var app = new AppRig(storedLanguage: language, settings: Quick);
        app.ToWalkthrough();
        // All three conditions are needed before copying: the media are fetched, no snapshot write
        // is under way, and a snapshot for this language is there. A copy taken earlier could lack
        // the snapshot or hold only part of the media.
        app.Until(() => app.Loader.AllDataFetched && app.Loader.SnapshotWrites.IsCompleted && ContentSnapshot.Exists(app.Loader.currentLanguage!.num),
            "the first download and the snapshot", 120);
        var copy = Directory.CreateTempSubdirectory("kelmoor-offline-").FullName;
        // Downloads still under way (the language flags) leave temporaries that a killed app would leave too: not copied.
        foreach (var file in Directory.GetFiles(app.DataDir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)))
        {
            // The relative path rebuilds the same tree under the copy, and CreateDirectory does
            // nothing for a folder that is already there.
            var to = Path.Combine(copy, Path.GetRelativePath(app.DataDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    /// <summary>
    /// Lays the saved folder over one that may already hold files: a file of the same path is
    /// overwritten, others stay. FullStart copies without overwriting, since its target is new and
    /// empty.
    /// </summary>
    private static void CopyInto(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>
    /// A page without its component or picture gives null through the ?. chain and so counts as not
    /// shown yet. All is also true for an empty list, so the page count has to be checked apart
    /// from this.
    /// </summary>
    private static void AllPicturesShown(AppRig app)
    {
        var walkthrough = app.View<ScreenWalkthroughUI>(ScreenType.Walkthrough);
        app.Until(() => walkthrough.pages.All(p => p.GetComponent<WalkthroughPage>()?.img?.Sprite != null), "every walkthrough picture", 10);
    }

    // Closed port; or no network at all, where the splash stops waiting for one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_server_gone_the_second_start_reaches_the_trails_from_the_snapshot_with_the_offline_banner(bool noNetwork)
    {
        var saved = FullStart(0);
        try
        {
            using var app = new AppRig(server: false, settings: Quick, prepareData: a => CopyInto(saved, a.DataDir));
            // Set before the app is stepped, so the start sees this state of the network from its
            // first check.
            app.Host.Runtime.InternetReachable = !noNetwork;
            var splash = app.View<ScreenSplashUI>(ScreenType.Splash);
            app.Until(() => splash.txtProgress.Content.StartsWith("Offline"), "the splash to say it starts offline", 20);
            app.Host.Advance(1.2f);
            Assert.True(app.Host.IsTextVisible("Starting offline"));
            app.Host.Screenshot(Shots.Path($"offline-splash-{noNetwork}-540.png"));
            // One assertion for both cases: without a network the load must not even be tried,
            // while with a closed port the line must be there, because only the failed requests
            // reveal that the server is gone.
            Assert.Equal(noNetwork, !app.LogLines.Contains("Load init data.."));
            app.ToWalkthrough();
            Assert.True(app.Loader.IsOffline);
            // Snapshots go by the language's number, not by the stored index: index 0 is "1" here,
            // and index 2 is "3" in the German test.
            var snapshot = ContentSnapshot.Read("1")!;
            Assert.Equal(snapshot.Reloaded, app.Loader.OfflineSince);
            Assert.Equal(4, app.Loader.data.walkThroughs.Count);
            AllPicturesShown(app);
            var banner = OfflineBanner.Text(snapshot.Reloaded);
            Assert.Matches(@"^Offline — guide from \d{1,2} [A-Z][a-z]+, \d\d:\d\d$", banner);
            Assert.True(app.Host.IsTextVisible(banner));
            app.Host.Screenshot(Shots.Path($"offline-walkthrough-{noNetwork}-540.png"));

            app.Tap("Skip");
            app.Until(() => app.Current == ScreenType.TrailList, "the trails");
            app.Host.Advance(1f);
            Assert.True(app.Host.IsTextVisible(banner));
            app.Host.Screenshot(Shots.Path($"offline-trails-{noNetwork}-540.png"));
            Assert.DoesNotContain(app.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Exception"));
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    [Fact]
    public void A_server_that_answers_again_while_the_app_runs_brings_a_reload_in_the_background_and_the_banner_goes()
    {
        var saved = FullStart(2);
        try
        {
            using var app = new AppRig(settings: Quick, prepareData: a => CopyInto(saved, a.DataDir));
            // The server runs, but its web services answer with errors. The count is far above
            // what a start asks for, so the fault lasts until it is cleared.
            app.Server!.Faults.Add("/webservices/", FaultKind.HtmlError, count: 100_000);
            app.ToWalkthrough();
            Assert.True(app.Loader.IsOffline);
            // Kept from before the recovery, to compare with the time of the snapshot that the
            // reload writes.
            var since = app.Loader.OfflineSince!.Value;
            var banner = OfflineBanner.Text(since);
            // The date reads in the content language's culture.
            Assert.Matches(@"^Offline — Reiseführer vom \d{1,2}\. [A-ZÄÖÜ][a-zäöü]+, \d\d:\d\d$", banner);
            Assert.True(app.Host.IsTextVisible(banner));
            AllPicturesShown(app);

            app.Server.Faults.Clear();
            app.Until(() => !app.Loader.IsOffline, "the reload in the background", 40);
            app.Host.Advance(0.5f);
            Assert.False(app.Host.IsTextVisible(banner));
            // The reload came without a tap and left the visitor on the same screen.
            Assert.Equal(ScreenType.Walkthrough, app.Current);
            Assert.True(app.Requests("trails.php?lang_id=3") >= 1);
            // IsOffline turns false before the media step is over, so the new snapshot is read
            // only after its write has ended.
            app.Until(() => app.Loader.AllDataFetched && app.Loader.SnapshotWrites.IsCompleted, "the background media step and its snapshot");
            Assert.True(ContentSnapshot.Read("3")!.Reloaded > since);
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }

    [Fact]
    public void An_old_data_folder_without_a_snapshot_starts_as_before()
    {
        var saved = FullStart(0);
        try
        {
            // Only the snapshot goes; the preferences and the cached media stay, as in a folder
            // that never had one.
            Directory.Delete(Path.Combine(saved, ContentSnapshot.FolderName), true);
            using var app = new AppRig(settings: Quick, prepareData: a => CopyInto(saved, a.DataDir));
            app.ToWalkthrough();
            Assert.False(app.Loader.IsOffline);
            Assert.True(app.Requests("trails.php?lang_id=1") >= 1);
            Assert.DoesNotContain(app.LogLines, l => l.StartsWith("The server cannot be reached"));
            app.Until(() => ContentSnapshot.Exists("1"), "the snapshot of this start");
        }
        finally
        {
            Directory.Delete(saved, true);
        }
    }
}
