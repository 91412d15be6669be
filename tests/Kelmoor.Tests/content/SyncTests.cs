/*
 * Runs the sync command in-process against a content server on real files, with a temporary folder
 * as its target. The tests judge a run by its exit code, its printed media counts, the files left
 * in the folder and the server's request log. Exit code 0 stands for success, 1 for a run with
 * failed downloads and 2 for a refused language. Both runs within a test share the folder, so the
 * second builds on what the first left there.
 */
using Kelmoor.ContentServer;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

/// <summary>`kelmoor sync` in-process against the real content server.</summary>
[Collection("runtime")]
public sealed class SyncTests : IDisposable
{
    private readonly MediaFixture _files = new();
    private readonly string _data = Directory.CreateTempSubdirectory("kelmoor-sync-").FullName;

    /// <summary>
    /// Task.Run moves the start to a pool thread, so its continuations do not wait for the calling
    /// thread, which is blocked in GetResult.
    /// </summary>
    private static ContentServerHost Start(MediaFixture files) => Task.Run(() => ContentServerHost.StartAsync(files.ServerOptions)).GetAwaiter().GetResult();

    private async Task<(int Code, string Output, string Errors)> Sync(ContentServerHost server, int? language = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The time limit turns a hanging sync into a failed test.
        int code = await global::Kelmoor.Sync.RunAsync(new SyncOptions(server.Origin + "/", _data, language), output, errors, CancellationToken.None)
            .WaitAsync(TimeSpan.FromSeconds(60));
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Paths are made relative and given forward slashes so that they compare equal on Windows too.
    /// preferences.json is left out because it is not one of the fetched media files.
    /// </summary>
    private string[] Files() => Directory.EnumerateFiles(_data, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(_data, f).Replace('\\', '/')).Where(f => f != "preferences.json").Order().ToArray();

    [Fact]
    public async Task Fetches_every_file_and_a_second_run_fetches_none()
    {
        var server = Start(_files);
        try
        {
            var first = await Sync(server);
            Assert.True(first.Code == 0, first.Output + first.Errors);
            Assert.Contains("Media: 13 file(s) to fetch", first.Output);
            // The numbers add up to 14 media: 11 fetched, 2 already in the cache when their turn
            // came, and 1 not cacheable. The second run finds 11 + 2 = 13 cached and skips all 14.
            Assert.Contains("Media: 11 fetched, 3 skipped (2 already cached, 1 not cacheable), 0 failed", first.Output);
            Assert.Equal(MediaFixture.CachedFiles.Order(), Files());
            int gets = server.RequestLog.Count("/media/", "GET");

            var second = await Sync(server);
            Assert.True(second.Code == 0, second.Output + second.Errors);
            Assert.Contains("Media: 0 fetched, 14 skipped (13 already cached, 1 not cacheable), 0 failed", second.Output);
            // The printed counts come from the sync itself; the unchanged number of GET requests
            // confirms them from the server's side.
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
        // Slowing this file holds its download open long enough for the server to be stopped in
        // the middle of it.
        server.Faults.Add("/media/guide/guide-a.webm", FaultKind.Slow, delayMs: 8000);
        var output = new StringWriter();
        var errors = new StringWriter();
        // Not awaited yet, because the server has to be stopped while the sync is running.
        var run = global::Kelmoor.Sync.RunAsync(new SyncOptions(server.Origin + "/", _data, null), output, errors, CancellationToken.None);
        var av = Path.Combine(_data, "AudioVideos");
        // The .tmp file proves that a download has begun. Stopping earlier would test a refused
        // connection instead of a broken transfer.
        Assert.True(RealTime.WaitUntil(() => Directory.Exists(av) && Directory.EnumerateFiles(av, "*.tmp").Any(), 30), "no partial download appeared: " + output);
        Stop(server);
        Assert.Equal(1, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Matches(@"Media: \d+ fetched, .* [1-9]\d* failed", output.ToString());
        Assert.Contains("failed: " + server.Origin + "/media/guide/guide-a.webm", errors.ToString());
        Assert.DoesNotContain(Files(), f => f.EndsWith(".tmp"));
        Assert.DoesNotContain("AudioVideos/guide-a.webm", Files());

        var again = Start(_files);
        try
        {
            var second = await Sync(again);
            Assert.True(second.Code == 0, second.Output + second.Errors);
            Assert.Matches(@"Media: [1-9]\d* fetched, .* 0 failed", second.Output);
            Assert.Equal(MediaFixture.CachedFiles.Order(), Files());
        }
        finally
        {
            Stop(again);
        }
    }

    [Fact]
    public async Task An_unknown_language_index_is_refused_before_anything_is_fetched()
    {
        var server = Start(_files);
        try
        {
            var (code, _, errors) = await Sync(server, language: 9);
            Assert.Equal(2, code);
            Assert.Contains("No language has the index 9", errors);
            // An empty request log shows that the index was refused before any request, including
            // those for content lists.
            Assert.Empty(server.RequestLog.Entries);
        }
        finally
        {
            Stop(server);
        }
    }

    private static void Stop(ContentServerHost server) => Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();

    /// <summary>
    /// xUnit creates an instance for each test and disposes it afterwards. The events, base address
    /// and timeouts are static, so without these resets they would carry over into later tests. A
    /// folder that cannot be deleted because of an IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Events.Reset();
        GameData.ResetBaseURL();
        Services.ResetTimeOuts();
        _files.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
