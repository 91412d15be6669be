/*
 * Runs the sync command against a content server started in the test process and compares the
 * report, the exit code and the files left in a temporary data folder. One test syncs twice to
 * show that cached files are not requested again. The other stops the server during a slowed
 * download, then starts a second server on the same fixture and syncs into the same folder to show
 * that the cache is completed. Dispose resets the app's static state, so one test's server address
 * and time limits do not reach the next.
 */
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

/// <summary>The media step of `kelmoor sync`, against the real content server serving the media fixture.</summary>
public sealed class MediaSyncTests : IDisposable
{
    private readonly MediaFixture _files = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelmoor-sync-").FullName;

    /// <summary>
    /// Task.Run starts the host on the thread pool, so the blocking wait here cannot deadlock with
    /// a continuation bound to the caller's synchronization context. Stop does the same for the
    /// disposal.
    /// </summary>
    private static ContentServerHost Start(MediaFixture files) => Task.Run(() => ContentServerHost.StartAsync(files.ServerOptions)).GetAwaiter().GetResult();

    private Task<int> Run(ContentServerHost server, StringWriter output) =>
        SyncCommand.RunAsync(new SyncOptions(server.BaseURL, _data, 0) { Out = output, ClockRate = 8, SilentServerSeconds = 5, TimeoutSeconds = 60 },
            CancellationToken.None);

    private async Task<(int Code, string Output)> Sync(ContentServerHost server)
    {
        var output = new StringWriter();
        // The outer wait is longer than the command's own TimeoutSeconds of 60, so a sync that
        // hangs fails the test instead of blocking the run.
        int code = await Run(server, output).WaitAsync(TimeSpan.FromSeconds(90));
        return (code, output.ToString());
    }

    // The language list's flags come along (the sync loads the list first).
    private static readonly string[] Expected = MediaFixture.CachedFiles.Append("Images/flag-en").Order().ToArray();

    // The cache's files: the preferences, the content snapshot, the folder's lock and the cache's record of lengths aside.
    private string[] Files() => Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(_data, f).Replace('\\', '/'))
        .Where(f => f != "preferences.json" && f != DataFolder.LockName && f != CacheLengths.FileName && !f.StartsWith(ContentSnapshot.FolderName + "/"))
        .Order().ToArray();

    [Fact]
    public async Task Fetches_every_file_and_a_second_run_fetches_none()
    {
        var server = Start(_files);
        try
        {
            var first = await Sync(server);
            Assert.True(first.Code == 0, first.Output);
            // The 13 files are the 11 fetched and the 2 already cached; the one that is not
            // cacheable is counted on top. That makes 14, the number the second run must report as
            // skipped.
            Assert.Contains("media files        13 files to download: 11 fetched, 3 skipped (2 already cached, 1 not cacheable), 0 failed", first.Output);
            Assert.Equal(Expected, Files());
            int gets = server.RequestLog.Count("/media/", "GET");

            var second = await Sync(server);
            Assert.True(second.Code == 0, second.Output);
            Assert.Contains("media files        0 files to download: 0 fetched, 14 skipped (13 already cached, 1 not cacheable), 0 failed", second.Output);
            // The server's own count of GETs proves that nothing was requested again, whatever the
            // report says.
            Assert.Equal(gets, server.RequestLog.Count("/media/", "GET"));
        }
        finally
        {
            Stop(server);
        }
    }

    [Fact]
    public async Task A_server_stopped_mid_download_leaves_no_partial_file_and_the_next_run_completes()
    {
        var server = Start(_files);
        server.Faults.Add("/media/guide/guide-a.webm", FaultKind.Slow, delayMs: 8000);
        var output = new StringWriter();
        // Not awaited yet: the sync has to run while the test watches the folder and stops the
        // server.
        var run = Run(server, output);
        var av = Path.Combine(_data, "AudioVideos");
        // Waiting for a part with bytes in it makes sure the stop lands inside the transfer and
        // not before it. The slow fault keeps that transfer open long enough to be seen.
        Assert.True(RealTime.WaitUntil(() => Directory.Exists(av) && Directory.EnumerateFiles(av, ".guide-a.webm.part").Any(f => new FileInfo(f).Length > 0), 30), "no partial download appeared: " + output);
        Stop(server);

        Assert.Equal(1, await run.WaitAsync(TimeSpan.FromSeconds(90)));
        var report = output.ToString();
        Assert.Matches(@"media files +13 files to download: \d+ fetched, .* [1-9]\d* failed", report);
        Assert.Contains("  " + server.Origin + "/media/guide/guide-a.webm: ", report);
        Assert.DoesNotContain(Files(), f => f.EndsWith(".tmp"));
        Assert.DoesNotContain("AudioVideos/guide-a.webm", Files());
        // The bytes received so far stay under the dotted part name; what must be missing is a
        // file under the final name.
        Assert.Contains("AudioVideos/.guide-a.webm.part", Files());

        var again = Start(_files);
        try
        {
            var second = await Sync(again);
            Assert.True(second.Code == 0, second.Output);
            Assert.Matches(@"media files +[1-9]\d* files? to download: [1-9]\d* fetched, .* 0 failed", second.Output);
            // Files() does not filter out parts, so this equality also proves that the part is
            // gone once the download has completed.
            Assert.Equal(Expected, Files());
        }
        finally
        {
            Stop(again);
        }
    }

    private static void Stop(ContentServerHost server) => Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();

    public void Dispose()
    {
        Events.Reset();
        GameData.ResetBaseURL();
        Services.ResetTimeOuts();
        _files.Dispose();
        // A file still held open may keep the folder from being deleted; that must not fail a test
        // that has passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
