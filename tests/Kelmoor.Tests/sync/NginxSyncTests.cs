/*
 * Exports the demo content as static files, puts a real nginx over them and compares its answers
 * with those of the live content server. NginxExportFixture starts the live server, exports
 * replies that name it, and then starts nginx on the exported configuration; the tests share both
 * servers, the port and the output folder. The comparing tests send the same path to both origins
 * and check status, body and headers. The sync test exports again under nginx's own origin, runs
 * the built command as a separate process and reads nginx's recorded requests to see what was
 * fetched. It then exports the live origin once more, because the replies are shared.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Kelmoor.ContentServer;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Sync;

/// <summary>The demo content exported as static files, served by a real nginx, beside the live content server.</summary>
public sealed class NginxExportFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has set it; DisposeAsync allows for that, since a start that
    /// fails midway leaves it unset.
    /// </summary>
    public ContentServerHost Live { get; private set; } = null!;

    public NginxServer Nginx { get; private set; } = null!;

    /// <summary>
    /// Holds the export, nginx's prefix and the data folders of the sync runs, so that deleting
    /// this one folder clears them all.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("kelmoor-nginx-").FullName;

    public string OutRoot => Path.Combine(Folder, "publish");

    /// <summary>
    /// Picked once, before anything starts, because the export takes it as the listen address and
    /// nginx is then started with it.
    /// </summary>
    public int Port { get; } = NginxServer.FreePort();

    public string Origin => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Kept so that the sync test can check that this release is still on disk after a later
    /// export.
    /// </summary>
    public ExportResult First { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        NginxServer.Program();
        Live = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });
        // The first export names the live server in its replies, so that nginx's replies can be compared with the live ones byte for byte.
        First = Export(Live.Origin);
        // The configuration is read from the export through the current link, so this has to come
        // after the export.
        Nginx = await NginxServer.StartAsync(Path.Combine(OutRoot, SiteExport.CurrentLink, "nginx.conf"), Path.Combine(Folder, "prefix"), Port);
    }

    /// <summary>
    /// Exports into the same root each time and blocks until the running nginx has had time to
    /// notice, so that a caller can ask for the new replies as soon as this returns.
    /// </summary>
    public ExportResult Export(string origin)
    {
        var result = SiteExport.Run(new ExportOptions { OutRoot = OutRoot, Origin = origin, Listen = "127.0.0.1:" + Port });
        // A running nginx looks at a reply it has open again after this long (nginx counts in whole seconds).
        Thread.Sleep(SiteExport.ReplyRevalidation + TimeSpan.FromSeconds(1));
        return result;
    }

    /// <summary>
    /// The servers stop before the folder goes, as nginx runs on files inside it.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (Nginx != null) await Nginx.DisposeAsync();
        if (Live != null) await Live.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>
/// One fixture serves the whole collection, and xUnit runs the tests of a collection one after
/// another. That matters here because the sync test swaps the replies which the other tests
/// compare.
/// </summary>
[CollectionDefinition("nginx")]
public sealed class NginxCollection : ICollectionFixture<NginxExportFixture>;

/// <summary>
/// No test may count on running before another, so each has to leave nginx serving replies that
/// name the live server.
/// </summary>
[Collection("nginx")]
[Trait("Tier", "Slow")]
public sealed class NginxSyncTests(NginxExportFixture fx)
{
    /// <summary>
    /// Without automatic decompression the handler neither asks for gzip by itself nor unpacks it,
    /// so the tests see bodies and encoding headers as they were sent.
    /// </summary>
    private static readonly HttpClient Plain = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }) { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Every address the app asks for: each list per language, the language list and the share data without one, and a stray language.</summary>
    private IEnumerable<string> AppAddresses()
    {
        foreach (var language in fx.Live.Content.Languages)
        {
            foreach (var endpoint in ContentSchema.ListEndpoints)
                yield return $"/webservices/{endpoint.Path}?lang_id={language.Num}";
            foreach (var api in ContentSchema.MasterApis)
                yield return $"/webservices/master.php?api={api}&lang_id={language.Num}";
        }
        // Five fixed addresses follow the ones per language; the last two ask for a list and an
        // api called "nothing", so that the answers to such names are compared too.
        yield return "/webservices/language.php";
        yield return "/webservices/master.php?api=share_text&";
        yield return "/webservices/menu.php?lang_id=99";
        yield return "/webservices/nothing.php?lang_id=1";
        yield return "/webservices/master.php?api=nothing&lang_id=1";
    }

    [Fact]
    public async Task Nginx_answers_every_content_address_with_the_live_servers_bytes_type_and_length()
    {
        int compared = 0;
        foreach (var address in AppAddresses())
        {
            using var live = await Plain.GetAsync(fx.Live.Origin + address);
            using var nginx = await Plain.GetAsync(fx.Origin + address);
            var body = await nginx.Content.ReadAsByteArrayAsync();
            // Only equality is asked for, not 200, so a refusal by the live server must be matched
            // by the same refusal from nginx.
            Assert.True(live.StatusCode == nginx.StatusCode, $"{address}: {live.StatusCode} live, {nginx.StatusCode} nginx");
            var liveBody = await live.Content.ReadAsByteArrayAsync();
            Assert.True(liveBody.AsSpan().SequenceEqual(body), address);
            Assert.Equal(live.Content.Headers.ContentType?.ToString(), nginx.Content.Headers.ContentType?.ToString());
            Assert.Equal(body.Length, nginx.Content.Headers.ContentLength);
            compared++;
        }
        // Each language brings 13 addresses, lists and master APIs together, and the fixed ones
        // add 5: four languages would give 4 * 13 + 5 = 57. The exact count keeps the loop from
        // passing on a shortened list.
        Assert.Equal(fx.Live.Content.Languages.Count * 13 + 5, compared);
    }

    [Fact]
    public async Task Replies_come_gzipped_when_asked_with_validators_that_answer_304_and_heads_that_tell_the_length()
    {
        var address = fx.Origin + "/webservices/pois.php?lang_id=4";
        // The plain bytes from the live server are the measure for the unzipped body, for the gain
        // from compression and for the length a HEAD request reports.
        var expected = await Plain.GetByteArrayAsync(fx.Live.Origin + "/webservices/pois.php?lang_id=4");

        using var gzip = new HttpRequestMessage(HttpMethod.Get, address);
        // Set by hand, since the client does not ask for gzip itself; the body then arrives still
        // compressed.
        gzip.Headers.AcceptEncoding.ParseAdd("gzip");
        using var zipped = await Plain.SendAsync(gzip);
        Assert.Equal("gzip", Assert.Single(zipped.Content.Headers.ContentEncoding));
        var compressed = await zipped.Content.ReadAsByteArrayAsync();
        Assert.Equal(compressed.Length, zipped.Content.Headers.ContentLength);
        Assert.True(compressed.Length < expected.Length / 2);
        using (var unzip = new System.IO.Compression.GZipStream(new MemoryStream(compressed), System.IO.Compression.CompressionMode.Decompress))
        using (var back = new MemoryStream())
        {
            unzip.CopyTo(back);
            Assert.Equal(expected, back.ToArray());
        }

        using var first = await Plain.GetAsync(address);
        var etag = first.Headers.ETag ?? throw new Xunit.Sdk.XunitException("no ETag");
        Assert.NotNull(first.Content.Headers.LastModified);
        Assert.True(first.Headers.CacheControl?.NoCache, "replies are revalidated, so a new season shows at once");
        using var again = new HttpRequestMessage(HttpMethod.Get, address);
        // The tag comes from the reply without gzip, and this request asks for no gzip either, so
        // both concern the same form of the reply.
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await Plain.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        using var head = await Plain.SendAsync(new HttpRequestMessage(HttpMethod.Head, address));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD reply has no body to measure, so this length can only come from the header; it is
        // the plain length, as gzip was not asked for.
        Assert.Equal(expected.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Every_static_file_is_served_as_the_live_server_serves_it_with_ranges_and_long_lifetimes_for_media()
    {
        int files = 0;
        foreach (var route in fx.Live.Site.Routes)
        {
            foreach (var (address, _) in ContentSite.ServedFiles(route))
            {
                // Each segment is escaped by itself so that the slashes between them survive: "a
                // b/c.jpg" becomes "a%20b/c.jpg".
                var path = route.RequestPath + string.Join('/', address.Split('/').Select(Uri.EscapeDataString));
                using var live = await Plain.GetAsync(fx.Live.Origin + path);
                using var nginx = await Plain.GetAsync(fx.Origin + path);
                Assert.True(nginx.StatusCode == HttpStatusCode.OK, $"{path}: {nginx.StatusCode}");
                var liveBody = await live.Content.ReadAsByteArrayAsync();
                var nginxBody = await nginx.Content.ReadAsByteArrayAsync();
                Assert.True(liveBody.AsSpan().SequenceEqual(nginxBody), path);
                // Only the media type is compared here, without parameters such as the charset;
                // the content addresses above are held to the whole header.
                Assert.Equal(live.Content.Headers.ContentType?.MediaType, nginx.Content.Headers.ContentType?.MediaType);
                Assert.Equal(live.Content.Headers.ContentLength, nginx.Content.Headers.ContentLength);
                Assert.NotNull(nginx.Headers.ETag);
                Assert.Equal(live.Content.Headers.LastModified, nginx.Content.Headers.LastModified);
                // A missing max-age compares as false, so media without a lifetime fails as well.
                if (route.RequestPath == "/media")
                    Assert.True(nginx.Headers.CacheControl?.MaxAge >= TimeSpan.FromDays(7), path);
                files++;
            }
        }
        // A floor on the count, so that empty routes cannot let the loop pass without comparing
        // anything.
        Assert.True(files > 100, $"only {files} files");

        var picture = fx.Origin + "/media/images/sculpture-heron.jpg";
        var whole = await Plain.GetByteArrayAsync(picture);
        using var ranged = new HttpRequestMessage(HttpMethod.Get, picture);
        // HTTP ranges include both ends, so 100 to 1099 is 1000 bytes; the C# range 100..1100
        // leaves out its end and gives the same 1000.
        ranged.Headers.Range = new RangeHeaderValue(100, 1099);
        using var part = await Plain.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(whole[100..1100], await part.Content.ReadAsByteArrayAsync());
        using var missing = await Plain.GetAsync(fx.Origin + "/media/images/not-there.jpg");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // A path into the replies folder must not be reachable by its own address.
        using var hidden = await Plain.GetAsync(fx.Origin + "/replies/1/menu.json");
        Assert.Equal(HttpStatusCode.NotFound, hidden.StatusCode);
    }

    [Fact]
    public async Task After_a_new_export_kelmoor_sync_loads_every_list_and_fetches_every_media_file_from_nginx_and_then_nothing()
    {
        // The second export names nginx itself; it is switched in under the running nginx, which needs no reload.
        try
        {
            await SyncFromNginx();
        }
        finally
        {
            // The other tests compare nginx with the live server, whose replies name the live server.
            fx.Export(fx.Live.Origin);
        }
    }

    /// <summary>
    /// Syncs twice for each of two languages, with a data folder per language: the first run starts
    /// empty and must fetch everything, the second must find it there.
    /// </summary>
    private async Task SyncFromNginx()
    {
        var second = fx.Export(fx.Origin);
        // The two exports differ only in the origin, which goes into the replies; the listen
        // address is the same, so the configuration must come out unchanged.
        Assert.False(second.ConfChanged);
        Assert.True(Directory.Exists(fx.First.Release), "the previous release stays for visitors mid-download");
        var menu = await Plain.GetStringAsync(fx.Origin + "/webservices/pois.php?lang_id=1");
        Assert.Contains(fx.Origin + "/media/", menu);
        Assert.DoesNotContain(fx.Live.Origin, menu);

        // The command takes a language by index from zero, the server by number: index 0 is
        // lang_id 1 and index 3 is lang_id 4.
        foreach (var (index, num) in new[] { (0, "1"), (3, "4") })
        {
            var dataDir = Path.Combine(fx.Folder, "data-" + index);
            // The request record keeps growing, so the count before a run marks where that run's
            // own requests begin.
            int before = fx.Nginx.Requests().Count;
            var (code, report) = await Sync(dataDir, index);
            Assert.True(code == 0, report);
            Assert.Contains("Everything loaded.", report);
            // Taken before MediaOf sends requests of its own, which would otherwise be counted as
            // the command's.
            var during = fx.Nginx.Requests().Skip(before).ToList();

            foreach (var list in new[] { "menu.php", "loadingscreen.php", "trails.php", "pois.php", "events_list.php", "village_discounts.php", "local_links.php" })
                Assert.Contains(during, r => r.Target == $"/webservices/{list}?lang_id={num}" && r.Status == 200);
            Assert.Contains(during, r => r.Target == $"/webservices/master.php?api=share_text&lang_id={num}" && r.Status == 200);

            var expected = await MediaOf(num);
            var fetched = during.Where(r => r.Method == "GET" && r.Target.StartsWith("/media/", StringComparison.Ordinal)).ToList();
            Assert.All(fetched, r => Assert.Equal(200, r.Status));
            // Checked in one direction only: files fetched beyond the expected ones, such as offer
            // pictures, are allowed.
            var missing = expected.Except(fetched.Select(r => r.Target)).ToList();
            Assert.True(missing.Count == 0, "not fetched: " + string.Join(", ", missing));
            Assert.True(expected.Count > 50, $"only {expected.Count} media files");

            before = fx.Nginx.Requests().Count;
            (code, report) = await Sync(dataDir, index);
            Assert.True(code == 0, report);
            // The number fetched is left open because offer pictures may still arrive in this run;
            // only the failures must be 0.
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(report, @"  media files +\d+ files? to download: \d+ fetched, .*, 0 failed"), report);
            // Nothing the first run fetched is fetched again. Offer pictures may come now if the offers list beat the
            // media step this time (a race of a few milliseconds that depends on this machine), and only those.
            var first = fetched.Select(r => r.Target).ToHashSet();
            var again = fx.Nginx.Requests().Skip(before).Where(r => r.Method == "GET" && r.Target.StartsWith("/media/", StringComparison.Ordinal)).ToList();
            Assert.True(again.All(r => !first.Contains(r.Target) && !expected.Contains(r.Target)), "fetched again: " + string.Join(", ", again.Select(r => r.Target)));
        }
    }

    /// <summary>The media addresses the app's first download takes from the replies of one language, as paths on the server.
    /// Offer pictures are left out: the download does not wait for the offers list, so they come along only when it was first.</summary>
    private async Task<HashSet<string>> MediaOf(string num)
    {
        // Each row names a list, the keys read from every record and, where there is one, a nested
        // array with the key read from each of its items. For pois.php that is five keys of the
        // record and "images" from every item of poi_images.
        var fields = new (string List, string[] Keys, string? Nested, string? NestedKey)[]
        {
            ("loadingscreen.php", ["image"], null, null),
            ("trails.php", ["cover_image"], null, null),
            ("pois.php", ["thumbnail", "transparent_video", "standard_video_file_url", "video_360_file", "audio_file"], "poi_images", "images"),
            ("events_list.php", ["main_image"], "multiple_images", "image"),
            ("local_links.php", ["cover_image"], "multiple_images", "images"),
        };
        var result = new HashSet<string>();
        // Keeps only the path, so that it can be compared with the targets nginx recorded. A null,
        // a text under five characters or a path without a file extension adds nothing, and the
        // set drops repeats.
        void Add(JsonNode? value)
        {
            var text = value?.GetValue<string>() ?? "";
            if (text.Length < 5) return;
            var path = new Uri(text).AbsolutePath;
            if (Path.GetExtension(path).Length > 0) result.Add(path);
        }
        foreach (var (list, keys, nested, nestedKey) in fields)
        {
            var reply = JsonNode.Parse(await Plain.GetStringAsync($"{fx.Origin}/webservices/{list}?lang_id={num}"))!;
            foreach (var record in reply["data"]!.AsArray())
            {
                foreach (var key in keys) Add(record![key]);
                if (nested != null)
                    foreach (var item in record![nested]!.AsArray()) Add(item![nestedKey!]);
            }
        }
        return result;
    }

    /// <summary>
    /// Runs the built command against nginx and returns its exit code with its output, followed by
    /// its errors, as one text for the failure messages.
    /// </summary>
    private async Task<(int Code, string Report)> Sync(string dataDir, int language)
    {
        string[] arguments = ["sync", "--server", fx.Origin + "/webservices/", "--data-dir", dataDir, "--language", language.ToString(), "--timeout", "240"];
        var start = new ProcessStartInfo(global::Kelmoor.Smoke.Tests.BuiltApp.CommandPath, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a pipe left unread could fill up and block
        // the command, and the wait below would then never see it exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so a command that overruns the five minutes is
            // killed with its children before the exception fails the test.
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output + await errors);
    }
}
