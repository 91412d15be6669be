/*
 * Runs the static downloads of Services for videos, narrations and pictures against a content
 * server that can be told to fail, stall or drop a transfer. A test usually sets up the served
 * file or a fault, runs a download through MediaRig, then checks four things: what the callback
 * got, the failed events, the request counts and the files left in the cache folder. Videos keep
 * their extension on disk, while narrations and pictures lose it. Services holds static state such
 * as isStop, so tests that depend on the flag set it themselves before starting a download.
 */
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Content;

/// <summary>The cache's downloads called the way the media screens call them, against the real content server.</summary>
public class MediaCacheTests
{
    /// <summary>
    /// Looks at the whole cache tree, so a leftover in either the picture or the audio and video
    /// folder counts.
    /// </summary>
    private static bool NoTemporaries(MediaRig m) => !m.FilesUnderP().Any(f => f.EndsWith(".tmp"));

    [Fact]
    public void A_video_404_raises_the_failed_event_hands_over_the_remote_address_and_writes_nothing()
    {
        using var m = new MediaRig();
        var url = m.Url("video/missing.mp4");
        var answers = new List<string>();
        m.Run(() => Services.Download360Video(url, answers.Add));

        // A failed video still calls back, with the address it was asked for in place of a local
        // path. Narrations and pictures do not call back at all when they fail.
        Assert.Equal(new[] { url }, answers);
        Assert.Equal(1, m.Failures);
        Assert.Contains(url + " - HTTP/1.1 404 Not Found", m.Errors);
        Assert.Empty(m.FilesUnderP());
        Assert.False(Services.isDownloding);
    }

    [Fact]
    public void A_cached_video_is_handed_over_from_disk_after_a_size_check()
    {
        using var m = new MediaRig();
        var url = m.Url("video/std-a.mp4");
        var answers = new List<string>();
        m.Run(() => Services.Download360Video(url, answers.Add));
        m.Run(() => Services.Download360Video(url, answers.Add));

        var local = Services.pathAV + "std-a.mp4";
        Assert.Equal(new[] { local, local }, answers);
        // The first call makes the one GET. The second makes only a HEAD to compare sizes, then
        // answers with the local path.
        Assert.Equal(1, m.Gets("video/std-a.mp4"));
        Assert.Equal(1, m.Heads("video/std-a.mp4"));
        Assert.Equal(File.ReadAllBytes(m.Files.MediaPath("video/std-a.mp4")), File.ReadAllBytes(local));
    }

    [Fact]
    public void A_cached_video_whose_server_copy_changed_size_is_deleted_and_fetched_again()
    {
        using var m = new MediaRig();
        var url = m.Url("video/std-a.mp4");
        m.Run(() => Services.Download360Video(url, _ => { }));
        // The cache notices a changed file by its length, so the replacement must differ in size
        // from the original. That it is a WebM under an mp4 name does not matter here.
        m.Files.Copy(MediaFixture.Tools.Webm, "video/std-a.mp4");

        string? answer = null;
        m.Run(() => Services.Download360Video(url, a => answer = a));

        var local = Services.pathAV + "std-a.mp4";
        Assert.Contains("Delete File From : " + local, m.Rig.LogLines);
        Assert.Equal(local, answer);
        Assert.Equal(2, m.Gets("video/std-a.mp4"));
        Assert.Equal(File.ReadAllBytes(MediaFixture.Tools.Webm), File.ReadAllBytes(local));
    }

    [Theory]
    [InlineData(FaultKind.NotFound)]
    [InlineData(FaultKind.Drop)]
    public void When_the_size_check_gets_no_answer_the_cached_file_is_kept(FaultKind kind)
    {
        using var m = new MediaRig();
        var url = m.Url("audio/stop-a-en.mp3");
        m.Run(() => Services.DownloadAudio(url, _ => { }));
        // The server copy is changed as well, so a size check that got through would find a
        // mismatch and delete the cached file. Keeping it is therefore the work of the unanswered
        // check and not of equal sizes.
        m.Files.Copy(MediaFixture.Tools.Webm, "audio/stop-a-en.mp3");
        m.Rig.S.Faults.Add("/media/audio/stop-a-en.mp3", kind);

        AudioClip? clip = null;
        m.Run(() => Services.DownloadAudio(url, c => clip = c));

        Assert.NotNull(clip);
        Assert.Equal(1, m.Gets("audio/stop-a-en.mp3"));
        Assert.Equal(File.ReadAllBytes(MediaFixture.Tools.Mp3), File.ReadAllBytes(Services.pathAV + "stop-a-en"));
        Assert.DoesNotContain(m.Rig.LogLines, l => l.StartsWith("Delete File From"));
    }

    [Fact]
    public void The_players_get_a_fresh_video_0_4_s_after_it_is_saved_and_a_fresh_narration_0_8_s_after_it_arrived()
    {
        using var m = new MediaRig();
        // A negative time means "not seen yet", which lets the polling below record only the first
        // sighting.
        double saved = -1, handed = -1;
        var video = Services.Download360Video(m.Url("video/std-a.mp4"), _ => handed = Time.TimeSinceStart);
        // The file is looked for once per step, so the save time can be off by about a frame. The
        // range below allows for that: 0.38 to 0.5 s around the 0.4 s wait.
        m.Rig.StepUntil(() =>
        {
            if (saved < 0 && File.Exists(Services.pathAV + "std-a.mp4")) saved = Time.TimeSinceStart;
            return video.IsCompleted;
        }, what: "the video");
        Assert.InRange(handed - saved, 0.4 - 0.02, 0.4 + 0.1);

        double arrived = -1, clip = -1;
        var audio = Services.DownloadAudio(m.Url("audio/stop-a-en.mp3"), _ => clip = Time.TimeSinceStart);
        m.Rig.StepUntil(() =>
        {
            // A narration's arrival is judged from its request and its first progress event, which
            // may come before the last byte. The measured gap can thus be longer than the real
            // wait, and only its lower bound, 0.78 s, is checked.
            if (arrived < 0 && m.Gets("audio/stop-a-en.mp3") == 1 && m.Progress.Any(p => p.Name == "stop-a-en")) arrived = Time.TimeSinceStart;
            return audio.IsCompleted;
        }, what: "the narration");
        Assert.True(clip - arrived >= 0.8 - 0.02, $"clip after {clip - arrived:0.00} s");
    }

    [Fact]
    public void A_video_address_without_an_extension_is_never_fetched_and_reports_nothing()
    {
        using var m = new MediaRig();
        bool called = false;
        m.Run(() => Services.Download360Video(m.Url("guide/clip"), _ => called = true));
        m.Run(() => Services.DownloadAudio(m.Url("audio/clip"), _ => called = true));

        Assert.False(called);
        Assert.Equal(0, m.MediaGets + m.Heads(""));
        // The handler reports the address as present although nothing was fetched.
        Assert.True(m.Handler.VideoAudioExist("Stop", m.Url("guide/clip"), true));
        Assert.Empty(m.Progress);
    }

    // Which file, how the server breaks the transfer, whether the failed event is raised (narration and video: yes), and the hidden
    // part the break leaves for the next try to go on from (videos and narration cut off after some bytes).
    [Theory]
    [InlineData("video/std-a.mp4", FaultKind.Truncated, true, ".std-a.mp4.part")]
    [InlineData("video/std-a.mp4", FaultKind.Drop, true, null)]
    [InlineData("audio/stop-a-en.mp3", FaultKind.Truncated, true, ".stop-a-en.part")]
    [InlineData("images/stop-a-detail.jpg", FaultKind.Truncated, false, null)]
    [InlineData("images/stop-a-detail.jpg", FaultKind.Drop, false, null)]
    public void A_transfer_the_server_breaks_off_leaves_no_file_in_the_cache(string file, FaultKind kind, bool failedEvent, string? part)
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/" + file, kind);
        var url = m.Url(file);
        int answers = 0;
        // The folder of the address picks the download method, since each kind has its own method
        // and callback type. The same counter serves all three.
        m.Run(() => file.StartsWith("video/") ? Services.Download360Video(url, _ => answers++)
            : file.StartsWith("audio/") ? Services.DownloadAudio(url, _ => answers++)
            : Services.Download(url, _ => answers++));

        // Whether bytes of the half body arrive before the connection's reset is up to the network: a part is left only when some did.
        var size = new FileInfo(m.Files.MediaPath(file)).Length;
        // Stays 0 when no part was left. The second try is later expected to ask for the whole
        // file or for the rest according to this number.
        long have = 0;
        // No files at all is accepted for every row; a row that names a part may instead leave
        // that part together with its .json companion.
        if (part == null || m.FilesUnderP().Length == 0) Assert.Empty(m.FilesUnderP());
        else
        {
            Assert.Equal(new[] { "AudioVideos/" + part, "AudioVideos/" + part + ".json" }, m.FilesUnderP());
            have = new FileInfo(m.Cached("AudioVideos/" + part)).Length;
            // The broken transfer sends at most half the body, so a larger part would hold bytes
            // that were never served. An empty part is not accepted either.
            Assert.InRange(have, 1, size / 2);
        }
        Assert.Equal(failedEvent ? 1 : 0, m.Failures);
        Assert.Equal(file.StartsWith("video/") ? 1 : 0, answers); // only a video hands over its remote address
        // Pictures and videos log the address and the error; narration logs the error alone.
        Assert.Single(m.Errors, e => file.StartsWith("audio/") ? e.Length > 0 : e.StartsWith(url + " - "));

        // The next try fetches it whole, or the rest of it.
        m.Run(() => file.StartsWith("video/") ? Services.Download360Video(url, _ => { })
            : file.StartsWith("audio/") ? Services.DownloadAudio(url, _ => { }) : Services.Download(url));
        // Exactly one file means that the finished download has also removed the part and its
        // .json companion.
        Assert.Single(m.FilesUnderP());
        // Takes the last matching request because the broken first try logged a GET for the same
        // path.
        var last = m.Rig.S.RequestLog.Entries.Last(e => e.Method == "GET" && e.PathAndQuery == "/media/" + file);
        // With 5000 bytes kept, the second try must send "bytes=5000-". With none kept it must
        // send no Range header, which fetches the file from the start.
        Assert.Equal(have > 0 ? "bytes=" + have + "-" : null, last.Range);
        // For a resumed transfer, equal bytes prove that the rest was joined on at the right
        // offset, with nothing repeated or missing.
        if (!file.StartsWith("images/")) Assert.Equal(File.ReadAllBytes(m.Files.MediaPath(file)), File.ReadAllBytes(m.Cached(m.FilesUnderP()[0])));
    }

    [Theory]
    [InlineData("video/std-a.mp4")]
    [InlineData("audio/stop-a-en.mp3")]
    [InlineData("images/stop-a-detail.jpg")]
    public void A_server_that_goes_away_mid_body_leaves_no_file_in_the_cache(string file)
    {
        using var m = new MediaRig();
        // The delay keeps the body unfinished long enough for the server to be stopped in the
        // middle of it.
        m.Rig.S.Faults.Add("/media/" + file, FaultKind.Slow, delayMs: 6000);
        var url = m.Url(file);
        var task = file.StartsWith("video/") ? Services.Download360Video(url, _ => { })
            : file.StartsWith("audio/") ? Services.DownloadAudio(url, _ => { }) : Services.Download(url, _ => { });
        // A .tmp file counts as soon as it exists, but a .part only once it holds bytes, so that
        // the server goes away during the body and not before it.
        m.Rig.StepUntil(() => m.FilesUnderP().Any(f => f.EndsWith(".tmp") || (f.EndsWith(".part") && new FileInfo(m.Cached(f)).Length > 0)), what: "part of the file on disk");
        m.StopServer();
        m.Rig.StepUntil(() => task.IsCompleted, what: "the download to give up");

        // A picture leaves nothing; a video or narration leaves only its hidden part and the part's validators, for the next try.
        Assert.DoesNotContain(m.FilesUnderP(), f => !f.EndsWith(".part") && !f.EndsWith(".part.json"));
        // The two files are the part and its .json. Only videos and narrations keep them, and only
        // they raise the failed event.
        Assert.Equal(file.StartsWith("images/") ? 0 : 2, m.FilesUnderP().Length);
        Assert.Equal(file.StartsWith("images/") ? 0 : 1, m.Failures);
    }

    [Fact]
    public void Stopping_a_video_download_aborts_it_reports_it_failed_and_writes_nothing()
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/video/std-a.mp4", FaultKind.Slow, delayMs: 4000);
        var url = m.Url("video/std-a.mp4");
        var answers = new List<string>();
        // A video screen's download: the stop applies to the downloads of the screen's group.
        Services.isStop = false;
        // Passing the group ties this download to the stop flag. The group is read after isStop
        // was set to false, because that assignment is what begins a new, unstopped group.
        var task = Services.Download360Video(url, answers.Add, Services.ScreenDownloads);
        // Waits for real progress so that the stop lands in the middle of the transfer; an earlier
        // stop might leave no part to check for.
        m.Rig.StepUntil(() => m.Progress.Any(p => p.Name == "std-a.mp4" && p.Value > 0), what: "some bytes");
        Assert.True(Services.isDownloding);
        Services.isStop = true;
        m.Rig.StepUntil(() => task.IsCompleted, what: "the stop");

        // A stopped video ends like a failed one: one failed event, and the remote address for the
        // callback.
        Assert.Equal(new[] { url }, answers);
        Assert.Equal(1, m.Failures);
        Assert.False(Services.isDownloding);
        // The number of progress events must stand still for half a second, which shows that the
        // transfer has ended and is not still running unseen.
        int events = m.Progress.Count;
        m.Rig.Test.StepFor(0.5f);
        Assert.Equal(events, m.Progress.Count);
        // Nothing in the cache: only the hidden part that a later download goes on from.
        Assert.Equal(new[] { "AudioVideos/.std-a.mp4.part", "AudioVideos/.std-a.mp4.part.json" }, m.FilesUnderP());
    }

    [Fact]
    public void A_stop_ends_only_the_downloads_of_the_screen_that_was_left_and_never_a_later_one()
    {
        using var m = new MediaRig();
        m.Rig.S.Faults.Add("/media/video/std-a.mp4", FaultKind.Slow, delayMs: 3000);
        Services.isStop = false;
        // Kept in a variable because ScreenDownloads returns another object once the next screen
        // begins; the end of the test compares the two.
        var screens = Services.ScreenDownloads;
        var answers = new List<string>();
        var left = Services.Download360Video(m.Url("video/std-a.mp4"), answers.Add, screens);
        // Another download under way meanwhile that belongs to no video screen.
        var narration = new List<AudioClip>();
        // Started without a group, so the stop below does not reach it although it is running at
        // the same time.
        var other = Services.DownloadAudio(m.Url("audio/stop-a-en.mp3"), narration.Add);
        m.Rig.StepUntil(() => m.Progress.Any(p => p.Name == "std-a.mp4" && p.Value > 0), what: "some bytes");
        Services.isStop = true;
        m.Rig.StepUntil(() => left.IsCompleted && other.IsCompleted, what: "both downloads");
        Assert.Equal(new[] { m.Url("video/std-a.mp4") }, answers);
        Assert.Single(narration);

        // The flag stays set for the screen that was left; downloads started after it go through, from the network and from disk.
        Assert.True(Services.isStop);
        var later = new List<AudioClip>();
        // The flag is still true here. Downloads without a group ignore it, both for the narration
        // already on disk and for the video that has to be fetched.
        m.Run(() => Services.DownloadAudio(m.Url("audio/stop-a-en.mp3"), later.Add));
        m.Run(() => Services.Download360Video(m.Url("video360/pano-b.mp4"), answers.Add));
        Assert.Single(later);
        // The list already holds the remote address from the stopped video, so the new answer is
        // its last entry.
        Assert.Equal(Services.pathAV + "pano-b.mp4", answers[^1]);

        // The next screen's downloads form a group of their own.
        Services.isStop = false;
        Assert.NotSame(screens, Services.ScreenDownloads);
        // Clearing the flag makes a new group and leaves the old one set. A slow download of the
        // screen that was left therefore cannot come back to life when the next screen opens.
        Assert.True(screens.IsSet);
        Assert.False(Services.ScreenDownloads.IsSet);
    }

    [Fact]
    public void A_narration_comes_as_a_clip_is_cached_without_extension_and_is_read_from_disk_next_time()
    {
        using var m = new MediaRig();
        var url = m.Url("audio/stop-a-en.mp3");
        var clips = new List<AudioClip>();
        m.Run(() => Services.DownloadAudio(url, clips.Add));
        m.Run(() => Services.DownloadAudio(url, clips.Add));

        Assert.Equal(2, clips.Count);
        // The clip length is checked on both calls, so the copy read from disk must decode to the
        // same 1.5 s or so as the fresh one.
        Assert.All(clips, c => Assert.InRange(c.Length, 1.4f, 1.6f));
        Assert.All(clips, c => Assert.Equal("stop-a-en", c.Name));
        Assert.Equal(1, m.Gets("audio/stop-a-en.mp3"));
        Assert.Equal(new[] { "AudioVideos/stop-a-en" }, m.FilesUnderP());
        Assert.Contains("File Name : stop-a-en", m.Rig.LogLines);
        // Two calls but a single "not found" and a single "saved" line: the second call took the
        // file from the cache.
        Assert.Single(m.Rig.LogLines, l => l == "Audio File NOT Found.");
        Assert.Single(m.Rig.LogLines, l => l == "Audio saved");
    }

    [Fact]
    public void A_narration_that_is_no_MPEG_audio_fails_and_is_not_cached()
    {
        using var m = new MediaRig();
        // JPEG bytes under an mp3 name. The server delivers them without trouble, so the failure
        // must come from looking at the content and not from the transfer.
        m.Files.Copy(m.Files.MediaPath("images/x.jpg"), "audio/fake.mp3");
        bool called = false;
        m.Run(() => Services.DownloadAudio(m.Url("audio/fake.mp3"), _ => called = true));

        Assert.False(called);
        Assert.Equal(1, m.Failures);
        Assert.Empty(m.FilesUnderP());
    }

    // A folder where the cached file belongs: the transfer succeeds, putting the file in place cannot.
    [Theory]
    [InlineData("video/std-a.mp4", "std-a.mp4", true)]
    [InlineData("audio/stop-a-en.mp3", "stop-a-en", false)]
    public void A_file_that_cannot_be_put_in_place_raises_the_failed_event_once_and_the_player_gets_the_remote_address_only(string file, string cacheName,
        bool video)
    {
        using var m = new MediaRig();
        var url = m.Url(file);
        // A directory with the cache file's own name blocks the last step, putting the finished
        // download in place, without disturbing the transfer before it.
        Directory.CreateDirectory(Path.Combine(Services.pathAV, cacheName));
        var addresses = new List<string>();
        var clips = new List<AudioClip>();
        m.Run(() => video ? Services.Download360Video(url, addresses.Add) : Services.DownloadAudio(url, clips.Add));

        Assert.Equal(1, m.Gets(file));
        // The failed event must come once for the whole download, even though the transfer itself
        // succeeded and only the saving failed.
        Assert.Equal(1, m.Failures);
        Assert.Equal(video ? new[] { url } : Array.Empty<string>(), addresses);
        Assert.Empty(clips);
        Assert.Contains(m.Errors, e => e.StartsWith(url + " - "));
        Assert.DoesNotContain("Audio saved", m.Rig.LogLines);
        Assert.True(NoTemporaries(m));
        Assert.False(Services.isDownloding);
    }

    [Fact]
    public void Video_and_sound_for_the_players_come_under_the_loading_overlay()
    {
        using var m = new MediaRig();
        // Left set on purpose, as if a screen had just been closed: starting the players' download
        // has to clear it, and the check after the call comes before any frame has run.
        Services.isStop = true;
        var shownDuring = new List<bool>();
        (string? Address, AudioClip? Clip)? answer = null;
        var task = Services.DownloadVideoAndAudio(m.Url("video360/pano-b.mp4"), m.Url("audio/stop-a-en.mp3"), true, (a, c) => answer = (a, c));
        Assert.False(Services.isStop);
        // Bounded by wall time, not by frames: the transfer is real I/O and takes what this machine takes.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            // Sampled before every frame, because the overlay is up only for part of the download.
            // One true value among the samples is enough.
            shownDuring.Add(m.Rig.Loading.IsShown);
            m.Rig.Test.StepFor(TestRuntime.Frame);
            Assert.True(watch.Elapsed.TotalSeconds < 120, "the download did not end");
        }

        Assert.Equal(Services.pathAV + "pano-b.mp4", answer!.Value.Address);
        Assert.Equal("stop-a-en", answer.Value.Clip!.Name);
        Assert.Contains(true, shownDuring);
        // Gives the overlay a second to go away after the download has completed.
        m.Rig.Test.StepFor(1f);
        Assert.False(m.Rig.Loading.IsShown);
    }

    [Fact]
    public void Empty_addresses_of_the_players_give_none_for_both()
    {
        using var m = new MediaRig();
        (string? Address, AudioClip? Clip)? answer = null;
        m.Run(() => Services.DownloadVideoAndAudio("", "", false, (a, c) => answer = (a, c)));
        // The variable starts as null, which is not equal to a pair of nulls. The check thus also
        // proves that the callback was called.
        Assert.Equal((null, null), answer);
        Assert.Equal(0, m.MediaGets);
    }

    [Theory]
    [InlineData(SkiaSharp.SKEncodedImageFormat.Jpeg)]
    [InlineData(SkiaSharp.SKEncodedImageFormat.Webp)]
    public void A_picture_is_kept_as_it_came_under_its_name_without_extension_and_comes_from_disk_the_second_time(SkiaSharp.SKEncodedImageFormat format)
    {
        using var m = new MediaRig();
        var served = MediaFixture.Encode(1600, 1200, SkiaSharp.SKColors.Teal, format);
        // Replaces the served file under the same .jpg address, so the WebP row also shows that
        // the extension does not decide how a picture is read.
        File.WriteAllBytes(m.Files.MediaPath("images/stop-a-detail.jpg"), served);
        var url = m.Url("images/stop-a-detail.jpg");
        var sizes = new List<(int, int)>();
        m.Run(() => Services.Download(url, t => sizes.Add((t.Width, t.Height))));
        // The size is one to cover, not to fit inside: 200/1600 is 0.125 and 100/1200 about 0.083,
        // the larger wins, and 1600×1200 becomes 200×150. Only the decoded picture shrinks; the
        // file on disk stays as served.
        m.Run(() => Services.Download(url, t => sizes.Add((t.Width, t.Height)), new SkiaSharp.SKSizeI(200, 100)));

        Assert.Equal(new[] { (1600, 1200), (200, 150) }, sizes);
        Assert.Equal(1, m.Gets("images/stop-a-detail.jpg"));
        Assert.Equal(new[] { "Images/stop-a-detail" }, m.FilesUnderP());
        Assert.Equal(served, File.ReadAllBytes(m.Cached("Images/stop-a-detail")));
        Assert.Single(m.Rig.LogLines, l => l == "File NOT Found");
        Assert.True(NoTemporaries(m));
    }

    [Fact]
    public void A_cache_that_holds_a_picture_written_as_PNG_is_read_without_a_fetch()
    {
        // Caches written before pictures were kept as they came hold a PNG under the name of a JPEG address.
        using var m = new MediaRig();
        Directory.CreateDirectory(Services.ImagesPath);
        // The PNG has its own size, 320×240, so the callback's answer shows that the picture came
        // from this file and not from the server.
        File.WriteAllBytes(Services.ImagesPath + "stop-a-detail", MediaFixture.Encode(320, 240, SkiaSharp.SKColors.Olive, SkiaSharp.SKEncodedImageFormat.Png));
        var sizes = new List<(int, int)>();
        m.Run(() => Services.Download(m.Url("images/stop-a-detail.jpg"), t => sizes.Add((t.Width, t.Height))));

        Assert.Equal(new[] { (320, 240) }, sizes);
        Assert.Equal(0, m.MediaGets);
    }

    [Fact]
    public void A_file_that_is_no_picture_is_not_kept()
    {
        using var m = new MediaRig();
        File.WriteAllText(m.Files.MediaPath("images/stop-a-detail.jpg"), "<html>not found</html>");
        bool called = false;
        // Asked for once without a callback and once with one, since a picture that is only cached
        // must be checked just like one that is shown. Neither try keeps the file, hence two
        // errors and two GETs.
        m.Run(() => Services.Download(m.Url("images/stop-a-detail.jpg")));
        m.Run(() => Services.Download(m.Url("images/stop-a-detail.jpg"), _ => called = true));

        Assert.False(called);
        Assert.Empty(m.FilesUnderP());
        Assert.Equal(2, m.Errors.Count(e => e == m.Url("images/stop-a-detail.jpg") + " - Not a picture."));
        Assert.Equal(2, m.Gets("images/stop-a-detail.jpg"));
        Assert.True(NoTemporaries(m));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_PNG_is_kept_byte_for_byte_whether_it_is_shown_or_not(bool shown)
    {
        using var m = new MediaRig();
        var served = File.ReadAllBytes(m.Files.Picture("images/served.png", 300, 200, SkiaSharp.SKColors.Crimson));
        var sizes = new List<(int, int)>();
        // Without a callback the picture is only stored. Both ways must leave the same bytes on
        // disk.
        m.Run(() => shown ? Services.Download(m.Url("images/served.png"), t => sizes.Add((t.Width, t.Height))) : Services.Download(m.Url("images/served.png")));

        Assert.Equal(shown ? new[] { (300, 200) } : Array.Empty<(int, int)>(), sizes);
        Assert.Equal(new[] { "Images/served" }, m.FilesUnderP());
        Assert.Equal(served, File.ReadAllBytes(m.Cached("Images/served")));
        Assert.Contains("Image saved", m.Rig.LogLines);
        // Read back from the cache as any cached picture is.
        sizes.Clear();
        m.Run(() => Services.Download(m.Url("images/served.png"), t => sizes.Add((t.Width, t.Height))));
        Assert.Equal(new[] { (300, 200) }, sizes);
        Assert.Equal(1, m.Gets("images/served.png"));
    }

    [Theory]
    [InlineData("a damaged byte in its image data")]
    [InlineData("bytes after its end")]
    public void A_PNG_that_fails_the_check_is_not_kept_as_served(string damage)
    {
        using var m = new MediaRig();
        var png = File.ReadAllBytes(m.Files.Picture("images/bad.png", 300, 200, SkiaSharp.SKColors.Crimson));
        byte[] served;
        // The PNG itself is intact and still decodes; only the four extra bytes make it differ
        // from a whole file.
        if (damage == "bytes after its end") served = [.. png, 1, 2, 3, 4];
        else
        {
            served = (byte[])png.Clone();
            // Four letters of the chunk type and the two-byte zlib header come before this byte,
            // so the damage falls in the compressed data. XOR with a nonzero value always changes
            // the byte, and the chunk's checksum no longer matches.
            served[png.AsSpan().IndexOf("IDAT"u8) + 6] ^= 0x5A;
        }
        File.WriteAllBytes(m.Files.MediaPath("images/bad.png"), served);
        bool called = false;
        m.Run(() => Services.Download(m.Url("images/bad.png"), _ => called = true));

        Assert.True(NoTemporaries(m));
        if (damage == "a damaged byte in its image data")
        {
            // Decoded instead, which fails: nothing is cached, so it is fetched again next time.
            Assert.False(called);
            Assert.Empty(m.FilesUnderP());
            Assert.Contains(m.Errors, e => e.StartsWith(m.Url("images/bad.png") + " - The picture could not be decoded"));
        }
        else
        {
            // Decoded and written again: a whole PNG of the same picture, not the bytes as they came.
            Assert.True(called);
            var cached = File.ReadAllBytes(m.Cached("Images/bad"));
            Assert.NotEqual(served, cached);
            Assert.True(PngFile.IsWhole(cached, out var why), why);
            using var codec = SkiaSharp.SKCodec.Create(m.Cached("Images/bad"));
            Assert.Equal((300, 200), (codec.Info.Width, codec.Info.Height));
        }
    }

    [Fact]
    public void A_picture_over_40_megapixels_is_refused_unread()
    {
        using var m = new MediaRig();
        // 8000 × 5001 is 40,008,000 pixels, just over the limit. The file itself is tiny, so the
        // refusal has to rest on the size declared in its header.
        File.WriteAllBytes(m.Files.MediaPath("images/huge.png"), HugePng(8000, 5001));
        bool called = false;
        m.Run(() => Services.Download(m.Url("images/huge.png"), _ => called = true));

        Assert.False(called);
        Assert.Contains(m.Errors, e => e.StartsWith(m.Url("images/huge.png") + " - The picture is 8000x5001 (40 megapixels)"));
        Assert.Empty(m.FilesUnderP());
        // A refused picture is logged as an error but does not raise the failed event.
        Assert.Equal(0, m.Failures);
    }

    [Fact]
    public void A_picture_of_an_unsafe_name_is_skipped_with_an_error_and_nothing_lands_outside_the_cache()
    {
        using var m = new MediaRig();
        // %2F is an escaped slash, so the last segment decodes to "../../escape.jpg". Used as a
        // cache name, it would climb from the Images folder to beside the cache root, which is
        // where the test looks for it.
        var url = m.Url("images/..%2F..%2Fescape.jpg");
        bool called = false;
        m.Run(() => Services.Download(url, _ => called = true));
        m.Handler.AddFileForDownlod(new ItemType(FileType.IMAGE, "Stop", url));

        Assert.False(called);
        Assert.Empty(m.Handler.DownloadFiles);
        // One error comes from the direct download and one from queueing the address with the
        // handler: both entrances check the name.
        Assert.Equal(2, m.Errors.Count(e => e == url + " - not cached: the name holds a path separator"));
        Assert.Equal(0, m.MediaGets);
        Assert.False(File.Exists(Path.Combine(m.P, "..", "escape")));
        Assert.Empty(m.FilesUnderP());
    }

    [Fact]
    public void Unfinished_downloads_left_by_a_killed_app_are_removed_when_the_service_wakes()
    {
        using var m = new MediaRig();
        Directory.CreateDirectory(Services.pathAV);
        Directory.CreateDirectory(Services.ImagesPath);
        var stale = new[] { Services.pathAV + ".std-a.mp4.0badc0de.tmp", Services.ImagesPath + ".x.12345678.tmp" };
        // Near misses that must survive: finished files, a hidden file without .tmp, and a hidden
        // .tmp that lacks the eight hex digits found in the stale names.
        var kept = new[] { Services.pathAV + "std-a.mp4", Services.ImagesPath + "x", Services.ImagesPath + ".hidden", Services.pathAV + ".a.tmp" };
        foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "x");

        // Adding the component is enough to start the cleanup; no frame is stepped before the
        // files are checked.
        new Node("Services again").AddComponent<Services>();

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void The_language_flag_is_fetched_into_its_record()
    {
        using var m = new MediaRig();
        var english = m.Handler.currentLanguage!;
        m.Run(english.DonwloadAssets);
        Assert.Equal((64, 64), (english.texture2D!.Width, english.texture2D.Height));
        Assert.Contains("<color=green>Language flag image download frmo URL : " + english.icon + "</color>", m.Rig.LogLines);
        Assert.True(File.Exists(m.Cached("Images/flag-en")));
    }

    [Fact]
    public void A_sprite_covers_the_whole_texture_and_no_texture_gives_none()
    {
        using var m = new MediaRig();
        Assert.Null(Asset.GetSprite(null));
        Assert.Contains("Texture null.", m.Errors);
        using var image = SkiaSharp.SKImage.FromEncodedData(MediaFixture.Encode(30, 20, SkiaSharp.SKColors.Red, SkiaSharp.SKEncodedImageFormat.Png));
        var sprite = Asset.GetSprite(new Texture(image))!;
        Assert.Equal((30, 20), (sprite.Width, sprite.Height));
        // The sprite holds the very same image and not a copy, so disposing of the image also
        // takes it from the sprite.
        Assert.Same(image, sprite.Image);
    }

    /// <summary>A PNG whose header declares the size; its pixel data is a few bytes of nothing.</summary>
    private static byte[] HugePng(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Writes one PNG chunk: the length of the data alone, the type, the data, then a checksum
        // over type and data together. The checksums are right, so the file is not turned away
        // merely for a damaged chunk.
        void Chunk(string type, byte[] data)
        {
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            ms.Write(BigEndian(data.Length));
            ms.Write(t);
            ms.Write(data);
            ms.Write(BigEndian((int)Crc32(t.Concat(data).ToArray())));
        }
        // The header data must be 13 bytes: four for the width, four for the height and five
        // single-byte settings.
        Chunk("IHDR", BigEndian(w).Concat(BigEndian(h)).Concat(new byte[] { 8, 6, 0, 0, 0 }).ToArray());
        Chunk("IDAT", new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit, lowest bit first, starting from all ones
    /// and inverted at the end. For the type "IEND" with no data it gives AE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// PNG stores its numbers with the highest byte first: 8000, or 0x1F40, becomes 00 00 1F 40. A
    /// checksum cast to a negative int still gives the right bytes, because each cast keeps only
    /// the low eight bits.
    /// </summary>
    private static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };
}
