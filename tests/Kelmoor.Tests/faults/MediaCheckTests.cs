/*
 * Checks that media is kept in the cache only if its content is sound, and that cached files are
 * judged again when they are looked up. In most tests a scripted ContentRig plays the media
 * server, choosing a reply by path and attempt; Services downloads, and the rig is stepped until
 * the callback or task has finished. One test needs no server and puts files straight into the
 * cache folder.
 */
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Faults;

/// <summary>Media that came broken, or broke in the cache: never kept as good, fetched again.</summary>
public class MediaCheckTests
{
    /// <summary>
    /// Real demo files, because the content itself is examined: made-up bytes would be turned down
    /// like the web page below.
    /// </summary>
    private static readonly byte[] Video = File.ReadAllBytes(RepoFiles.Demo("media/guide/guide-heron.webm"));
    private static readonly byte[] Picture = File.ReadAllBytes(RepoFiles.Demo("media/images/event-harvest-fair.jpg"));
    private const string Page = "<!DOCTYPE html><html><body><h1>Please sign in</h1></body></html>";

    /// <summary>
    /// Sends raw bytes through Write, since the reply's own body argument is text and would not
    /// carry a video or picture unchanged.
    /// </summary>
    private static ScriptedReply Bytes(byte[] body, string type) => new(200, "")
    {
        Write = async ctx =>
        {
            ctx.Response.ContentType = type;
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body);
        },
    };

    [Fact]
    public void A_video_answered_with_a_web_page_is_not_cached_and_the_next_try_caches_the_video()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        int failures = 0;
        Events.OnDownlodFailed += () => failures++;
        // The first attempt gets a sign-in page with status 200, so the status gives no hint and
        // the content has to.
        rig.Scripted!.Script = (key, attempt) => key.StartsWith("/media/")
            ? attempt == 1 ? new ScriptedReply(200, Page, "text/html") : Bytes(Video, "video/webm")
            : null;
        // Media lies beside the web services and not below them, so its script keys start with a
        // slash, unlike keys such as pois.php.
        var url = rig.Scripted.BaseURL.Replace("/webservices/", "/media/guide/heron.webm");
        var local = Path.Combine(rig.Test.DataDir, "AudioVideos", "heron.webm");

        string? got = null;
        _ = Services.Download360Video(url, a => got = a);
        rig.StepUntil(() => got != null, 20, "the first try");
        // After a failed download the callback still comes, with the web address itself; after a
        // good one it gets the local path.
        Assert.Equal(url, got);
        Assert.Equal(1, failures);
        Assert.False(File.Exists(local));
        Assert.False(Services.FileExist("", url, true));
        Assert.Contains(rig.LogLines, l => l == url + " - The reply is no video file (no video container's signature)");

        // Reset before the second try, or the wait below would end at once on the first answer.
        got = null;
        _ = Services.Download360Video(url, a => got = a);
        rig.StepUntil(() => got != null, 20, "the second try");
        Assert.Equal(local, got);
        Assert.Equal(Video, File.ReadAllBytes(local));
        Assert.True(Services.FileExist("", url, true));
    }

    [Fact]
    public void An_error_page_an_earlier_build_cached_as_a_video_counts_as_missing()
    {
        using var rig = new ContentRig(server: RigServer.None);
        Directory.CreateDirectory(Services.pathAV);
        File.WriteAllText(Services.pathAV + "heron.webm", Page);
        Assert.False(Services.FileExist("", "http://127.0.0.1:9/media/guide/heron.webm", true));
        File.WriteAllBytes(Services.pathAV + "heron.webm", Video);
        // Same name and same lookup as before; the different content alone turns the answer to
        // true.
        Assert.True(Services.FileExist("", "http://127.0.0.1:9/media/guide/heron.webm", true));
    }

    [Fact]
    public void Names_too_long_for_temporary_names_and_names_like_partial_files_are_cached_under_names_of_their_own()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        rig.Scripted!.Script = (key, _) => key.StartsWith("/media/") ? Bytes(Video, "video/webm") : null;
        string Url(string name) => rig.Scripted.BaseURL.Replace("/webservices/", "/media/guide/" + Uri.EscapeDataString(name));
        // The first name has 255 characters, the usual limit for a file name, which leaves no room
        // for a temporary prefix or suffix. The second looks like an unfinished download of the
        // third, so the two must neither collide nor be swept.
        var names = new[] { new string('h', 250) + ".webm", ".guide-heron.webm.part", "guide-heron.webm" };
        foreach (var name in names)
        {
            string? got = null;
            _ = Services.Download360Video(Url(name), a => got = a);
            rig.StepUntil(() => got != null, 20, name);
            Assert.StartsWith(Services.pathAV, got);
            Assert.True(Services.FileExist("", Url(name), true), name);
        }
        // Run after the downloads: three files still there means that the sweep took none of them
        // for a leftover.
        Services.RemoveStaleTemporaries();
        var files = Directory.GetFiles(Services.pathAV).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        Assert.Contains("_.guide-heron.webm.part", files);
        Assert.Contains("guide-heron.webm", files);
        Assert.All(files, f => Assert.Equal(Video, File.ReadAllBytes(Services.pathAV + f)));
        // The limit counts UTF-8 bytes, not characters.
        Assert.All(files, f => Assert.True(System.Text.Encoding.UTF8.GetByteCount(f!) <= MediaName.MaxBytes));
    }

    /// <summary>
    /// With 1000 bytes the start of the picture is intact, so looking at its first bytes is not
    /// enough; 0 is an empty file.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(0)]
    public void A_cached_picture_cut_short_counts_as_missing_and_is_fetched_again_whole(int keep)
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        rig.Scripted!.Script = (key, _) => key.StartsWith("/media/") ? Bytes(Picture, "image/jpeg") : null;
        var url = rig.Scripted.BaseURL.Replace("/webservices/", "/media/images/harvest.jpg");
        // Pictures are cached without their extension, so harvest.jpg becomes harvest.
        var local = Path.Combine(rig.Test.DataDir, "Images", "harvest");
        bool done = false;
        // The continuation runs on the current synchronization context, so done is set while the
        // rig is stepped. The rig has to be created first, as this scheduler throws without a
        // context.
        _ = Services.Download(url).ContinueWith(_ => done = true, TaskScheduler.FromCurrentSynchronizationContext());
        rig.StepUntil(() => done, 20, "the first download");
        Assert.Equal(Picture, File.ReadAllBytes(local));
        Assert.True(Services.ImageFileExist("", url));

        // Cut on disk (a full disk, a crash of the machine, a copy that stopped).
        File.WriteAllBytes(local, Picture[..keep]);
        Assert.False(Services.ImageFileExist("", url));

        Kelmoor.Platform.Texture? shown = null;
        _ = Services.Download(url, t => shown = t);
        rig.StepUntil(() => shown != null, 20, "the picture shown");
        Assert.Equal(Picture, File.ReadAllBytes(local));
        // One request for the first download and one for the repair; the lookups in between cost
        // none.
        Assert.Equal(2, rig.Requests.Count(r => r.StartsWith("/media/images/harvest.jpg")));
    }
}
