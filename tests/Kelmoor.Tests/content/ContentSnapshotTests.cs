/*
 * Runs reloads against a test server and checks the snapshot they leave on disk: when it is
 * written, when it is held back, when a read refuses it, and how the store starts from it while
 * the server is down. A test builds a ContentRig, calls LoadInitData and steps the program until
 * AllDataFetched is true and SnapshotWrites has completed. Both are needed before the files are
 * looked at, since the writes are tracked apart from the reload. ContentSnapshot then finds the
 * files by list name and language num, and Read answers null when a needed list can't be used.
 */
using System.Text.Json.Nodes;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Content;

public class ContentSnapshotTests
{
    /// <summary>
    /// Kept in sorted order, because the folder listing is sorted before it is compared. The
    /// village discounts are not here: they join only when asked for.
    /// </summary>
    private static readonly string[] Files =
        { "about_app", "about_us", "events_list", "loadingscreen", "local_links", "menu", "pois", "share_text", "trails" };

    [Fact]
    public void A_complete_reload_leaves_one_file_per_list_in_its_language_with_the_reply_and_the_time_of_the_reload()
    {
        // Index 2 is the language with num "3" and code "de", hence the ".3.json" endings and the
        // German count below.
        using var rig = new ContentRig(languageIndex: 2);
        // The second taken off lets a stored time cut to whole seconds still fall within the
        // range.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, what: "the reload and its snapshot");

        var folder = ContentSnapshot.Folder;
        Assert.Equal(Path.Combine(rig.Test.DataDir, "Snapshot"), folder);
        // The whole listing is compared, so a leftover temporary file would fail here too.
        Assert.Equal(Files.Select(f => f + ".3.json"), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var trails = JsonNode.Parse(File.ReadAllText(ContentSnapshot.FileFor("trails", "3")))!;
        Assert.Equal("trails.php", (string)trails["path"]!);
        Assert.Equal("3", (string)trails["language"]!);
        // The reply is kept as text inside the file's own JSON, so it has to be parsed a second
        // time to reach its "data" array.
        Assert.Equal(rig.ServerCount("trails", "de"), ((JsonArray)JsonNode.Parse((string)trails["reply"]!)!["data"]!).Count);
        var snapshot = ContentSnapshot.Read("3")!;
        Assert.InRange(snapshot.Reloaded, before, DateTimeOffset.UtcNow);
        Assert.Equal(9, snapshot.Replies.Count);
        Assert.False(rig.Handler.IsOffline);
        // Snapshots belong to one language: the German one doesn't answer for num "1".
        Assert.Null(ContentSnapshot.Read("1"));

        // Discounts loaded later in the same reload join the snapshot.
        rig.Handler.GetVillageDiscount(false);
        rig.StepUntil(() => rig.Data.villageDiscounts.Count > 0 && rig.Handler.SnapshotWrites.IsCompleted, what: "the discounts and their snapshot");
        Assert.True(File.Exists(ContentSnapshot.FileFor("village_discounts", "3")));
        // A list that joins later must not make the snapshot look newer than the reload it belongs
        // to.
        Assert.Equal(snapshot.Reloaded, ContentSnapshot.Read("3")!.Reloaded);
    }

    [Fact]
    public void A_reload_in_which_a_list_failed_leaves_no_snapshot_until_the_list_came()
    {
        using var rig = new ContentRig();
        // The menu is not among the lists the first download waits for: the reload ends without it.
        rig.S.Faults.Add("menu.php", Kelmoor.ContentServer.FaultKind.FailedEnvelope, count: 1000);
        rig.Handler.LoadInitData();
        // Every media file is fetched: that takes a while on a busy machine.
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, 90, "the reload and its snapshot");
        // The folder may be missing or empty. Checking that it exists comes first because listing
        // a missing folder throws.
        Assert.False(Directory.Exists(ContentSnapshot.Folder) && Directory.EnumerateFiles(ContentSnapshot.Folder).Any());
        Assert.Contains(rig.LogLines, l => l.StartsWith("No content snapshot of this reload: menu.php"));

        // The menu is still asked for; once it comes, the snapshot is written whole.
        rig.S.Faults.Clear();
        // Menu items in the store don't prove that the files are written, so the wait also asks
        // for a snapshot that can be read.
        rig.StepUntil(() => rig.Data.menuList.Count > 0 && rig.Handler.SnapshotWrites.IsCompleted && ContentSnapshot.Read("1") != null, 90,
            "the menu and the snapshot");
        Assert.Equal(rig.ServerCount("menu"), ContentMenuCount(ContentSnapshot.Read("1")!));
    }

    [Fact]
    public void A_needed_list_that_keeps_failing_holds_the_reload_and_its_snapshot()
    {
        using var rig = new ContentRig();
        rig.S.Faults.Add("pois.php", Kelmoor.ContentServer.FaultKind.FailedEnvelope, count: 1000);
        rig.Handler.LoadInitData();
        // The point is that nothing finishes, so there is no condition to wait for and a fixed
        // span is stepped instead. The 1000 faults are there to outlast the retries in it.
        rig.Test.StepFor(40);
        Assert.False(rig.Handler.isPoisLoaded);
        Assert.True(rig.Handler.WaitingForLists);
        Assert.False(rig.Handler.AllDataFetched);
        Assert.False(Directory.Exists(ContentSnapshot.Folder) && Directory.EnumerateFiles(ContentSnapshot.Folder).Any());

        rig.S.Faults.Clear();
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, 90, "the reload and its snapshot");
        Assert.Equal(rig.ServerCount("pois"), rig.Data.trailPois.Count);
        Assert.NotNull(ContentSnapshot.Read("1"));
    }

    /// <summary>
    /// Counts the menu items in the stored reply, not in the store, so the comparison shows what
    /// reached the disk.
    /// </summary>
    private static int ContentMenuCount(ContentSnapshot snapshot) =>
        System.Text.Json.Nodes.JsonNode.Parse(snapshot.Replies[GameData.API_MENULIST])!["data"]!.AsArray().Count;

    [Theory]
    [InlineData("missing")]
    [InlineData("not json")]
    [InlineData("other language")]
    public void A_snapshot_with_a_needed_list_missing_or_damaged_is_none(string damage)
    {
        using var rig = new ContentRig();
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, what: "the reload and its snapshot");
        Assert.NotNull(ContentSnapshot.Read("1"));
        var file = ContentSnapshot.FileFor("local_links", "1");
        switch (damage)
        {
            // The three kinds of damage are a file that is gone, JSON cut off inside a string, and
            // a whole file whose language field disagrees with the num in its name. The last
            // relies on the JSON having no space after the colon: were it written with one,
            // Replace would change nothing and the snapshot would still be read.
            case "missing": File.Delete(file); break;
            case "not json": File.WriteAllText(file, "{\"path\": \"local_links.php\", \"reply"); break;
            default: File.WriteAllText(file, File.ReadAllText(file).Replace("\"language\":\"1\"", "\"language\":\"2\"")); break;
        }
        Assert.Null(ContentSnapshot.Read("1"));
        Assert.False(rig.Handler.TryStartFromSnapshot());
        // A language that is not a plain num names no file.
        Assert.Null(ContentSnapshot.Read("../1"));
    }

    [Fact]
    public void Offline_the_store_fills_from_the_snapshot_through_the_lists_callbacks_and_the_server_coming_back_brings_a_reload()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        rig.Handler.LoadInitData();
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, what: "the reload and its snapshot");
        var reloaded = ContentSnapshot.Read("1")!.Reloaded;
        var trails = rig.Data.trails.Select(t => t.title).ToArray();
        bool down = true;
        // The script captures the variable, not its value, so setting down to false later brings
        // the server back. A null reply leaves the request to the server's usual answer.
        rig.Scripted!.Script = (_, _) => down ? ScriptedReply.Html(502) : null;
        // Forgets what the online reload raised, so that the counts below belong to the start from
        // the snapshot alone.
        rig.Raised.Clear();
        rig.Views[ScreenType.MultiLanguage].DownloadsStarted.Clear();
        int changes = 0;
        rig.Handler.OfflineChanged += () => changes++;

        Assert.True(rig.Handler.TryStartFromSnapshot());
        Assert.True(rig.Handler.IsOffline);
        Assert.Equal(reloaded, rig.Handler.OfflineSince);
        Assert.True(rig.Handler.AllDataFetched);
        Assert.Equal(trails, rig.Data.trails.Select(t => t.title));
        Assert.All(rig.Data.trails, t => Assert.NotEqual(TRAIL_TYPE.NONE, t.type));
        Assert.Equal(2, rig.Data.localLinks.Count);
        Assert.NotNull(rig.Data.shareWithOther);
        // Each of these lists must raise one event with data: none would leave its listeners
        // unfilled, and a second would fail Assert.Single.
        foreach (var t in new[] { API_TYPE.API_MENU, API_TYPE.API_LOADINGSCREEN, API_TYPE.API_TRAILS, API_TYPE.API_TRAIL_POIS, API_TYPE.API_EVENTS,
                     API_TYPE.API_LOCAL_LINK, API_TYPE.API_ABOUT_US, API_TYPE.API_ABOUT_THIS_APP, API_TYPE.API_SHARE_WITH_OTHER })
        {
            Assert.Single(rig.Raised, r => r.Type == t && r.Data != null);
        }
        // The screen is still told a count, 0, so it hears of the start even though there is
        // nothing to download.
        Assert.Equal(new[] { 0 }, rig.Views[ScreenType.MultiLanguage].DownloadsStarted);
        // One change for going offline; the return of the server makes it two.
        Assert.Equal(1, changes);

        // Still down: the looks for the server back off and change nothing.
        rig.Test.StepFor(8);
        Assert.True(rig.Handler.IsOffline);
        Assert.Equal(reloaded, ContentSnapshot.Read("1")!.Reloaded);

        down = false;
        rig.StepUntil(() => !rig.Handler.IsOffline, 40, "the reload in the background");
        Assert.Equal(2, changes);
        Assert.Null(rig.Handler.OfflineSince);
        // IsOffline can turn false before the media step and the snapshot writes are over, so a
        // second wait comes before the file is read.
        rig.StepUntil(() => rig.Handler.AllDataFetched && rig.Handler.SnapshotWrites.IsCompleted, what: "the background media step and its snapshot");
        Assert.Equal(trails, rig.Data.trails.Select(t => t.title));
        // No progress screen was told, and the snapshot is the new reload's.
        Assert.Equal(new[] { 0 }, rig.Views[ScreenType.MultiLanguage].DownloadsStarted);
        Assert.True(ContentSnapshot.Read("1")!.Reloaded > reloaded);
    }
}
