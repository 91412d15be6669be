using Kelmoor.ContentServer;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Content;

/// <summary>The media step that ends a reload, against the real content server and real files.</summary>
public class FirstDownloadTests
{
    [Fact]
    public void Lists_media_by_record_kind_fetches_each_name_once_and_leaves_only_finished_files()
    {
        using var m = new MediaRig();
        m.FirstDownload();

        // Walkthrough, trail, stops (thumbnail, guidance, standard, 360°, narration, pictures), event, local link.
        // Both stops name the same thumbnail; x.png shares x.jpg's name; the extension-less guidance video is left out.
        Assert.Equal(new[]
        {
            "images/walk-one.jpg", "images/trail-cover.jpg",
            "images/shared-thumb.jpg", "guide/guide-a.webm", "video/std-a.mp4", "audio/stop-a-en.mp3", "images/stop-a-detail.jpg", "images/x.jpg",
            "images/shared-thumb.jpg", "video360/pano-b.mp4", "other/x.png",
            "images/event-main.jpg", "images/link-cover.jpg",
        }, m.Handler.DownloadFiles.Select(i => i.url[(m.Rig.S.Origin.Length + "/media/".Length)..]));
        Assert.Equal(new[] { FileType.IMAGE, FileType.IMAGE, FileType.IMAGE, FileType.VIDEO, FileType.VIDEO360, FileType.AUDIO, FileType.IMAGE,
            FileType.IMAGE, FileType.IMAGE, FileType.VIDEO360, FileType.IMAGE, FileType.IMAGE, FileType.IMAGE }, m.Handler.DownloadFiles.Select(i => i.fileType));
        Assert.Equal(new[] { 13 }, m.Rig.Views[ScreenType.MultiLanguage].DownloadsStarted);

        foreach (var path in MediaFixture.FirstDownloadPaths) Assert.True(m.Gets(path) == 1, path + " fetched " + m.Gets(path) + " times");
        Assert.Equal(MediaFixture.FirstDownloadPaths.Length, m.MediaGets);
        Assert.Equal(MediaFixture.CachedFiles.Order(), m.FilesUnderP());

        // Every picture is kept as it was served (x.jpg came first, so Images/x holds the JPEG).
        foreach (var path in MediaFixture.FirstDownloadPaths.Where(f => f.StartsWith("images/")))
        {
            Assert.Equal(File.ReadAllBytes(m.Files.MediaPath(path)), File.ReadAllBytes(m.Cached("Images/" + Path.GetFileNameWithoutExtension(path))));
        }
        Assert.Equal(File.ReadAllBytes(m.Files.MediaPath("guide/guide-a.webm")), File.ReadAllBytes(m.Cached("AudioVideos/guide-a.webm")));
        Assert.Equal(File.ReadAllBytes(m.Files.MediaPath("audio/stop-a-en.mp3")), File.ReadAllBytes(m.Cached("AudioVideos/stop-a-en")));

        var s = m.Handler.DownloadSummary!;
        Assert.Equal((11, 2, 1, 0), (s.Fetched, s.AlreadyCached, s.NotCacheable, s.Failed));
        Assert.Equal(0, m.Failures);
        Assert.Contains("<color=green>Start Downloding data..</color> 13</color>", m.Rig.LogLines);
        Assert.Equal(7, m.Rig.LogLines.Count(l => l == "Image saved"));
        Assert.Single(m.Rig.LogLines, l => l == "Audio saved");
        Assert.Single(m.Rig.LogLines, l => l == "<color=green>Stop A : audio Download completed.</color>");
        Assert.Equal(2, m.Rig.LogLines.Count(l => l == "<color=green>Stop A : Transparent video Download completed.</color>"));
        Assert.Single(m.Rig.LogLines, l => l == "<color=green>Stop B : Transparent video Download completed.</color>");
        Assert.Equal("All Data Loaded", m.Rig.LogLines.Last(l => l.StartsWith("All Data") || l == "Image saved"));

        // Progress: at most one event per transfer and frame, and every picture ends at 1.
        Assert.Equal(m.Progress.Count, m.Progress.Select(p => (p.Frame, p.Name)).Distinct().Count());
        var names = new[] { "walk-one", "trail-cover", "shared-thumb", "guide-a.webm", "std-a.mp4", "stop-a-en", "stop-a-detail", "x", "pano-b.mp4", "event-main", "link-cover" };
        Assert.Equal(names.Order(), m.Progress.Select(p => p.Name).Distinct().Order());
        foreach (var n in names.Where(n => !n.Contains('.') && n != "stop-a-en")) Assert.Equal(1f, m.Progress.Last(p => p.Name == n).Value);
        Assert.All(m.Progress, p => Assert.InRange(p.Value, 0f, 1f));
        // Fetched side by side, reported one file after the other in list order: a screen counting name changes counts the list.
        var runs = m.Progress.Select(p => p.Name).Where((n, i) => i == 0 || m.Progress[i - 1].Name != n);
        Assert.Equal(new[] { "walk-one", "trail-cover", "shared-thumb", "guide-a.webm", "std-a.mp4", "stop-a-en", "stop-a-detail", "x", "shared-thumb",
            "pano-b.mp4", "x", "event-main", "link-cover" }, runs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Media_parallel_sets_how_many_transfers_run_at_once(int parallel)
    {
        // Declared before the rig, so the setting is in force when the rig is built and is
        // withdrawn only after the rig is disposed.
        using var settings = new TestSettings(new Dictionary<string, string?> { ["Media:Parallel"] = parallel.ToString() });
        using var m = new MediaRig();
        // The first file takes a second and the next three longer: while the first runs, the files asked for are those let run beside it.
        m.Rig.S.Faults.Add("/media/images/walk-one.jpg", FaultKind.Slow, delayMs: 1000);
        foreach (var next in new[] { "images/trail-cover.jpg", "images/shared-thumb.jpg", "guide/guide-a.webm" })
        {
            // Three seconds against one: none of these can finish and free a place for a further
            // file while the first is still running.
            m.Rig.S.Faults.Add("/media/" + next, FaultKind.Delay, delayMs: 3000);
        }
        m.Handler.LoadInitData();
        m.Rig.StepUntil(() => m.MediaGets >= parallel, what: "the first files asked for");
        // The extra time lets a transfer beyond the limit show itself; without it the count could
        // be read too early.
        m.Rig.Test.StepFor(0.3f);
        // Once the first file ended, another request would be allowed, and the count below would
        // prove nothing.
        Assert.False(m.Progress.Any(p => p.Name == "walk-one" && p.Value == 1f), "the first file is still under way");
        Assert.Equal(parallel, m.MediaGets);

        m.Rig.StepUntil(() => m.Handler.AllDataFetched, 180, "the first download");
        Assert.Equal(0, m.Handler.DownloadSummary!.Failed);
        Assert.Equal(MediaFixture.CachedFiles.Order(), m.FilesUnderP());
    }

    [Fact]
    public void With_everything_cached_the_screen_is_told_zero_and_nothing_is_fetched()
    {
        using var m = new MediaRig();
        m.FirstDownload();
        int gets = m.MediaGets;
        // Write times are kept per file, so a file rewritten with equal content would be noticed
        // too.
        var before = m.FilesUnderP().ToDictionary(f => f, f => File.GetLastWriteTimeUtc(m.Cached(f)));

        m.FirstDownload();

        Assert.Equal(new[] { 13, 0 }, m.Rig.Views[ScreenType.MultiLanguage].DownloadsStarted);
        Assert.Empty(m.Handler.DownloadFiles);
        Assert.Equal(gets, m.MediaGets);
        // With both request counts unmoved, what is cached is known from the disk alone, without
        // asking the server.
        Assert.Equal(0, m.Heads(""));
        Assert.Equal(before, m.FilesUnderP().ToDictionary(f => f, f => File.GetLastWriteTimeUtc(m.Cached(f))));
        var s = m.Handler.DownloadSummary!;
        // Cached files drop out of the list but still count in the summary: 13 already cached,
        // beside an empty DownloadFiles.
        Assert.Equal((0, 13, 1, 0), (s.Fetched, s.AlreadyCached, s.NotCacheable, s.Failed));
    }

    [Fact]
    public void A_video_answered_404_raises_the_failed_event_once_and_the_rest_is_still_fetched()
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/video/std-a.mp4", FaultKind.NotFound);
        m.FirstDownload();

        // A failed video raises the event, unlike a failed picture, and it does so once for the
        // file.
        Assert.Equal(1, m.Failures);
        var s = m.Handler.DownloadSummary!;
        Assert.Equal((10, 1), (s.Fetched, s.Failed));
        Assert.Contains(s.Failures, f => f.Url.EndsWith("/media/video/std-a.mp4") && f.Reason == "HTTP/1.1 404 Not Found");
        Assert.Contains(m.Url("video/std-a.mp4") + " - HTTP/1.1 404 Not Found", m.Errors);
        // The failed video leaves neither a cache file nor a temporary one behind; the other files
        // are complete.
        Assert.Equal(MediaFixture.CachedFiles.Where(f => f != "AudioVideos/std-a.mp4").Order(), m.FilesUnderP());
    }

    [Fact]
    public void A_picture_that_fails_is_logged_counted_as_done_and_raises_no_failed_event()
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/images/trail-cover.jpg", FaultKind.HtmlError);
        m.FirstDownload();

        Assert.Equal(0, m.Failures);
        Assert.Contains(m.Url("images/trail-cover.jpg") + " - HTTP/1.1 500 Internal Server Error", m.Errors);
        // Progress still reaches 1 for the failed picture, so a screen that counts finished files
        // does not wait for it.
        Assert.Equal(1f, m.Progress.Last(p => p.Name == "trail-cover").Value);
        Assert.DoesNotContain("Images/trail-cover", m.FilesUnderP());
        Assert.Equal(1, m.Handler.DownloadSummary!.Failed);
    }

    [Fact]
    public void The_first_download_goes_on_unharmed_when_the_next_scenes_service_wakes()
    {
        using var m = new MediaRig();
        // The splash moves on to "App" while the last files still come; that scene has a service of its own.
        m.Rig.S.Faults.Add("/media/video/std-a.mp4", FaultKind.Slow, delayMs: 1500);
        m.Rig.S.Faults.Add("/media/images/link-cover.jpg", FaultKind.Slow, delayMs: 1500);
        m.Handler.LoadInitData();
        // The second service has to wake while a temporary file exists; otherwise the test could
        // not show that waking leaves running transfers alone.
        m.Rig.StepUntil(() => m.FilesUnderP().Any(f => f.EndsWith(".tmp")), what: "a file under way");
        new Platform.Node("Services of the next scene").AddComponent<Services>();
        // Files go side by side and report in list order, so the last picture is seen under way by its temporary file.
        m.Rig.StepUntil(() => m.FilesUnderP().Any(f => f.Contains("link-cover") && f.EndsWith(".tmp")), what: "the last picture under way");
        new Platform.Node("Services of yet another scene").AddComponent<Services>();
        m.Rig.StepUntil(() => m.Handler.AllDataFetched, 180, "the first download");

        Assert.Equal(0, m.Handler.DownloadSummary!.Failed);
        Assert.Equal(MediaFixture.CachedFiles.Order(), m.FilesUnderP());
    }

    [Fact]
    public void A_reload_begun_while_the_first_download_runs_hears_none_of_its_progress_and_its_file_still_arrives()
    {
        using var m = new MediaRig();
        // The first file comes slowly; the next reload never gets its walkthrough list, so it never lists files of its own.
        m.Rig.S.Faults.Add("/media/images/walk-one.jpg", FaultKind.Slow, delayMs: 2000);
        m.Handler.LoadInitData();
        m.Rig.StepUntil(() => m.Progress.Any(p => p.Name == "walk-one"), what: "the first file under way");
        Assert.DoesNotContain(m.Progress, p => p.Name == "walk-one" && p.Value == 1f);
        var told = m.Rig.Views[ScreenType.MultiLanguage].DownloadsStarted;
        Assert.Equal(new[] { 13 }, told);

        m.Rig.S.Faults.Add("loadingscreen.php", FaultKind.Drop, count: 1000);
        m.Handler.LoadInitData();
        int heard = m.Progress.Count;
        var walkOne = m.Cached("Images/walk-one");
        m.Rig.StepUntil(() => File.Exists(walkOne), 30, "the earlier reload's file in the cache");
        m.Rig.Test.StepFor(0.5f);

        // A screen counting this reload's files would have counted the earlier reload's as its own.
        Assert.Empty(m.Progress.Skip(heard));
        Assert.Equal(new[] { 13 }, told);
        Assert.Equal(File.ReadAllBytes(m.Files.MediaPath("images/walk-one.jpg")), File.ReadAllBytes(walkOne));
    }

    [Fact]
    public void A_video_cut_off_when_the_server_dies_is_fetched_on_from_where_it_stopped()
    {
        using var m = new MediaRig();
        const string video = "video/std-a.mp4";
        m.Rig.S.Faults.Add("/media/" + video, FaultKind.Slow, delayMs: 20_000);
        m.Handler.LoadInitData();
        var part = m.Cached("AudioVideos/.std-a.mp4.part");
        m.Rig.StepUntil(() => File.Exists(part) && new FileInfo(part).Length > 0, what: "part of the video on disk");

        // The server dies mid-video: the first download ends with failures and keeps what arrived of the video.
        int port = m.Rig.S.Port;
        DemoServer.Stop(m.Rig.S);
        m.Rig.StepUntil(() => m.Handler.AllDataFetched, 60, "the first download to give up");
        Assert.True(m.Handler.DownloadSummary!.Failed > 0);
        Assert.False(File.Exists(m.Cached("AudioVideos/std-a.mp4")));
        long have = new FileInfo(part).Length;
        long size = new FileInfo(m.Files.MediaPath(video)).Length;
        Assert.InRange(have, 1, size - 1);

        var options = m.Files.ServerOptions;
        options.Port = port;
        var again = DemoServer.Start(options);
        try
        {
            m.FirstDownload();

            // The next sync asked only for the rest, and the file in the cache is whole.
            var asked = again.RequestLog.Entries.Where(e => e.Method == "GET" && e.PathAndQuery == "/media/" + video).ToList();
            Assert.Equal(new[] { "bytes=" + have + "-" }, asked.Select(e => e.Range));
            Assert.Equal(File.ReadAllBytes(m.Files.MediaPath(video)), File.ReadAllBytes(m.Cached("AudioVideos/std-a.mp4")));
            Assert.Equal(0, m.Handler.DownloadSummary!.Failed);
            Assert.False(File.Exists(part));
            Assert.Equal(MediaFixture.CachedFiles.Order(), m.FilesUnderP());
        }
        finally
        {
            DemoServer.Stop(again);
        }
    }

    [Fact]
    public void A_part_of_a_file_that_changed_on_the_server_is_dropped_for_a_clean_download()
    {
        using var m = new MediaRig();
        const string video = "video/std-a.mp4";
        var bytes = File.ReadAllBytes(m.Files.MediaPath(video));
        // A part of an earlier copy of the video whose validators no longer match: the server sends the whole file instead.
        Directory.CreateDirectory(m.Cached("AudioVideos"));
        var part = m.Cached("AudioVideos/.std-a.mp4.part");
        // Half the length, all zeros: if these bytes were kept, the comparison with the real video
        // would fail.
        File.WriteAllBytes(part, new byte[bytes.Length / 2]);
        // Address and length are right and only the etag differs, so it alone decides that the
        // part is stale.
        File.WriteAllText(part + ".json", "{\"url\":\"" + m.Url(video) + "\",\"length\":" + bytes.Length + ",\"etag\":\"\\\"old\\\"\",\"lastModified\":null}");

        m.FirstDownload();

        // Single also checks that one request is enough: the range is asked for, and the whole
        // file arrives in the same answer.
        var asked = m.Rig.S.RequestLog.Entries.Single(e => e.Method == "GET" && e.PathAndQuery == "/media/" + video);
        Assert.Equal("bytes=" + bytes.Length / 2 + "-", asked.Range);
        Assert.Equal(bytes, File.ReadAllBytes(m.Cached("AudioVideos/std-a.mp4")));
        Assert.False(File.Exists(part));
        Assert.False(File.Exists(part + ".json"));
    }

    [Fact]
    public void A_newer_reload_ends_the_first_download_in_flight()
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/guide/guide-a.webm", FaultKind.Slow, delayMs: 1500);
        m.Handler.LoadInitData();
        // Waiting for the video's first progress puts the second reload in the middle of a
        // transfer, after the files listed before it.
        m.Rig.StepUntil(() => m.Progress.Any(p => p.Name == "guide-a.webm"), what: "the slow video to start");
        m.Handler.LoadInitData();
        m.Rig.StepUntil(() => m.Handler.AllDataFetched, 60, "the second reload");

        // The first run stopped after its video; the second listed what was still missing and fetched each file once.
        var started = m.Rig.Views[ScreenType.MultiLanguage].DownloadsStarted;
        Assert.Equal(13, started[0]);
        // Fewer than 13 shows that the first run's files were found in the cache; more than zero
        // shows that it really ended early.
        Assert.True(started[1] < 13 && started[1] > 0, "second listing: " + started[1]);
        // Counted over both runs, so the video under way at the switch was finished and used, not
        // fetched again.
        foreach (var path in MediaFixture.FirstDownloadPaths) Assert.Equal(1, m.Gets(path));
        Assert.Equal(MediaFixture.CachedFiles.Order(), m.FilesUnderP());
    }
}
