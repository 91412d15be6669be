/*
 * Exercises the app and its download code when the server, a stored setting or a full cache gets
 * in the way. The download test talks to a raw socket server on a background task, and the two
 * sides share the list of Range headers and the attempt counter. The popup and language tests
 * start a whole app through AppRig, with faults put into its content server or a bad language
 * index handed over, then step it until the expected screen shows. The tile cache test works on a
 * temporary folder and sets file times by hand.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using BruTile;
using Kelmoor.ContentServer;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Faults;

public class ServerFaultTests
{
    [Fact]
    public void A_part_cut_by_a_length_declared_too_long_is_answered_416_and_the_file_is_fetched_clean()
    {
        using var rt = new TestRuntime();
        // The cast wraps, so byte 256 is 0 again and the 1,000 bytes repeat the run 0 to 255.
        var body = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var ranges = new List<string>();
        int attempts = 0;
        // Straight onto the socket: a web server would drop the half body it was told to send before cutting the connection.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient client;
                // Disposing the listener at the end of the test makes the pending accept throw,
                // which is what ends this loop; nothing awaits the task.
                try { client = await listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                using (client)
                {
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    // One byte per read stops the loop right on the blank line that ends the
                    // request head. A read of 0 means the client closed early, and the loop ends
                    // with what it has.
                    var one = new byte[1];
                    while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                    // "Range:" is six characters, so "Range: bytes=1000-" becomes "bytes=1000-"; a
                    // request without the header is recorded as an empty string.
                    var range = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?[6..].Trim() ?? "";
                    lock (ranges) ranges.Add(range);
                    int attempt = Interlocked.Increment(ref attempts);
                    // A range from byte 1000 starts past the last byte, 999, so 416 is the correct
                    // answer to it and tells the client the real size.
                    string reply = range.Length > 0
                        ? "HTTP/1.1 416 Range Not Satisfiable\r\nContent-Range: bytes */1000\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                        // The first answer claims 2,000 bytes and ends after the real 1,000; later ones are right.
                        : $"HTTP/1.1 200 OK\r\nContent-Length: {(attempt == 1 ? 2000 : 1000)}\r\nETag: \"v1\"\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
                    // Leaving the using block then closes the connection, so the first client gets
                    // 1,000 of its 2,000 promised bytes.
                    if (range.Length == 0) await stream.WriteAsync(body);
                }
            }
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/media/clip.webm";
        var target = Path.Combine(rt.DataDir, "AudioVideos", "clip.webm");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);

        using (var cut = MediaTransfer.Start(url, target, 10, resumable: true))
        {
            rt.StepUntil(() => cut.IsDone, 20, "the cut transfer");
            Assert.False(cut.Succeeded);
            // A failed resumable transfer must keep its partial file even when told to discard,
            // because the next transfer resumes from it.
            cut.DiscardFile();
            Assert.True(File.Exists(MediaTransfer.PartialNameFor(target)), cut.Error + " after " + cut.BytesReceived + " bytes");
        }
        Assert.Equal(1000, new FileInfo(MediaTransfer.PartialNameFor(target)).Length);

        using var again = MediaTransfer.Start(url, target, 10, resumable: true);
        rt.StepUntil(() => again.IsDone, 20, "the second transfer");
        Assert.True(again.Succeeded, again.Error);
        Assert.Equal(body, File.ReadAllBytes(again.TempPath));
        // The three requests in order: the cut download, the resume from the 1,000 bytes kept, and
        // the fetch from the start after the 416.
        Assert.Equal(new[] { "", "bytes=1000-", "" }, ranges);
    }

    [Fact]
    public void Lists_answered_with_server_errors_blame_the_server_not_the_connection()
    {
        // The fault's count is set far above what the retries can use up, so the lists never get a
        // good answer during the test.
        using var rig = new AppRig(storedLanguage: 0, prepareData: r => r.Server!.Faults.Add("/webservices/", FaultKind.HtmlError, count: 100_000),
            settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1", ["Startup:StallSeconds"] = "3" });
        rig.Until(() => rig.Host.IsTextVisible("Server problem"), "the server's popup", 120);
        Assert.True(rig.Host.IsTextVisible("The guide's server has a problem and could not answer. Please try again later."));
        Assert.False(rig.Host.IsTextVisible("Internet Connection"));
    }

    [Fact]
    public void A_connection_that_fails_still_says_check_your_connection()
    {
        // The same set-up as the test above with the connection dropped instead of an error page
        // sent, so the two popups are told apart by the kind of failure alone.
        using var rig = new AppRig(storedLanguage: 0, prepareData: r => r.Server!.Faults.Add("/webservices/", FaultKind.Drop, count: 100_000),
            settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1", ["Startup:StallSeconds"] = "3" });
        rig.Until(() => rig.Host.IsTextVisible("Internet Connection"), "the connection popup", 120);
        Assert.False(rig.Host.IsTextVisible("Server problem"));
    }

    /// <summary>
    /// 99 is far above the range, -1 below it, and 6 is the first index past the six languages, 0
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_stored_language_out_of_range_starts_in_english(int stored)
    {
        using var rig = new AppRig(storedLanguage: stored, settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1" });
        rig.ToWalkthrough();
        Assert.Equal("1", rig.Loader.currentLanguage?.num);
        Assert.True(rig.Requests("menu.php?lang_id=1") >= 1);
        // Ids run one above the index (English is index 0 and num 1), so lang_id=6 would be the
        // last language, which clamping 6 or 99 to the end of the list would pick.
        Assert.Equal(0, rig.Requests("menu.php?lang_id=6"));
        Assert.True(rig.Host.IsTextVisible("Welcome to Kelmoor"));
    }

    [Fact]
    public void The_tile_cache_keeps_under_its_cap_by_removing_the_tiles_used_longest_ago()
    {
        var folder = Directory.CreateTempSubdirectory("kelmoor-tiles-").FullName;
        try
        {
            var cache = new TileFileCache(folder, maxBytes: 1024 * 1024);
            // Two tiles take 800 KB and fit under the 1,024 KB cap; the third makes 1,200 KB, so
            // exactly one has to go.
            var tile = new byte[400 * 1024];
            // TileIndex takes column, row, level, while PathOf and Exists take the level first: a
            // is (1, 1, 15) here and (15, 1, 1) there.
            var a = new TileIndex(1, 1, 15);
            var b = new TileIndex(2, 1, 15);
            var c = new TileIndex(3, 1, 15);
            cache.Add(a, tile);
            cache.Add(b, tile);
            // a came first but b was used longest ago: a was shown again since.
            File.SetLastWriteTimeUtc(cache.PathOf(15, 1, 1), DateTime.UtcNow.AddHours(-2));
            File.SetLastWriteTimeUtc(cache.PathOf(15, 2, 1), DateTime.UtcNow.AddHours(-1));
            // The test relies on Find renewing the tile's time. Without that, a would still be two
            // hours old and would be removed in place of b.
            Assert.NotNull(cache.Find(a));
            cache.Add(c, tile);

            Assert.True(cache.Exists(15, 1, 1));
            Assert.False(cache.Exists(15, 2, 1));
            Assert.True(cache.Exists(15, 3, 1));
            // Counts every file under the folder, so anything the cache leaves beside its tiles
            // counts against the cap too.
            long kept = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            Assert.True(kept <= 1024 * 1024, $"{kept} bytes kept");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
