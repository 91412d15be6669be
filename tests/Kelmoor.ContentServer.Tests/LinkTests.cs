/*
 * Builds a temporary media folder with symbolic links of several kinds and checks what the live
 * server and the site export make of them. InitializeAsync runs before each test and lays out the
 * files and links before starting the server; DisposeAsync takes it all down again. The HTTP tests
 * ask that server, while the export test runs SiteExport directly on the same media folder and
 * reads its output, its skip list and its log.
 */
using System.Net;

namespace Kelmoor.ContentServer.Tests;

/// <summary>Links in the media folder: one inside it serves the file it leads to; one that leads out of it is not there, for the server and the export.</summary>
public sealed class LinkTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelmoor-links-").FullName;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit does before the test body.
    /// </summary>
    private ContentServerHost _host = null!;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    private string Media => Path.Combine(_folder, "media");

    /// <summary>
    /// A sibling of the media folder: inside the test's own folder but outside the root that is
    /// served.
    /// </summary>
    private string Outside => Path.Combine(_folder, "outside");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Media, "images"));
        Directory.CreateDirectory(Outside);
        File.WriteAllBytes(Path.Combine(Media, "images", "sculpture-heron.jpg"), ServerFixture.Picture);
        File.WriteAllText(Path.Combine(Outside, "secret.jpg"), "root:x:0:0:root:/root:/bin/bash\n");
        File.WriteAllText(Path.Combine(Outside, "passwd.txt"), "root:x:0:0\n");
        // Out of the folder: a file, a folder of files, and a link to the folder above.
        File.CreateSymbolicLink(Path.Combine(Media, "images", "link.jpg"), Path.Combine(Outside, "secret.jpg"));
        Directory.CreateSymbolicLink(Path.Combine(Media, "etc"), Outside);
        // This link leads to a folder that contains the media folder itself, so a walk that
        // followed it would come round to the same link again and again.
        Directory.CreateSymbolicLink(Path.Combine(Media, "images", "up"), _folder);
        // Inside it: another name for the heron.
        File.CreateSymbolicLink(Path.Combine(Media, "images", "heron-alias.jpg"), "sculpture-heron.jpg");
        _host = await ContentServerHost.StartAsync(new ContentServerOptions { MediaRoot = Media, EnableAdmin = false });
    }

    /// <summary>
    /// The host stops before its folder goes. The recursive delete removes the links themselves and
    /// does not enter what they point to.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The cases cover a linked file, files reached through a linked folder, and a path that goes
    /// up through a link and down again: images/up is the test's folder, so up/outside/secret.jpg
    /// names a real file without any dots in the address.
    /// </summary>
    [Theory]
    [InlineData("/media/images/link.jpg")]
    [InlineData("/media/etc/secret.jpg")]
    [InlineData("/media/etc/passwd.txt")]
    [InlineData("/media/images/up/outside/secret.jpg")]
    public async Task The_live_server_does_not_follow_a_link_out_of_its_folder(string path)
    {
        using var response = await _client.GetAsync(_host.Origin + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_link_inside_the_folder_is_served_as_the_file_it_leads_to_with_that_files_length()
    {
        // A HEAD answer has no body, so the length can only come from the header, and it must be
        // the picture's and not that of the link.
        using var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, _host.Origin + "/media/images/heron-alias.jpg"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(ServerFixture.Picture.Length, head.Content.Headers.ContentLength);
        Assert.Equal("image/jpeg", head.Content.Headers.ContentType?.MediaType);
        Assert.Equal(ServerFixture.Picture, await _client.GetByteArrayAsync(_host.Origin + "/media/images/heron-alias.jpg"));
    }

    [Fact]
    public void The_export_leaves_out_links_that_lead_out_of_the_folder_and_says_which()
    {
        var log = new StringWriter();
        // The output goes beside the media folder, not into it, so the export does not find its
        // own files among the sources.
        var result = SiteExport.Run(new ExportOptions
        {
            Source = new ContentServerOptions { MediaRoot = Media },
            OutRoot = Path.Combine(_folder, "publish"),
            Log = log,
            TileZooms = (10, 12),
        });
        var media = Path.Combine(result.Release, "site", "media");
        // Relative paths in sorted order, because the order in which a folder is listed is not
        // fixed.
        var published = Directory.EnumerateFiles(media, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(media, f)).Order().ToList();
        Assert.Equal(["images/heron-alias.jpg", "images/sculpture-heron.jpg"], published);
        // The alias is published with the full bytes of the picture it leads to.
        Assert.Equal(ServerFixture.Picture, File.ReadAllBytes(Path.Combine(media, "images", "heron-alias.jpg")));
        // Each entry starts with the path and a colon, and the split keeps the path. A linked
        // folder is reported once as a whole: /media/etc stands for both files behind it.
        Assert.Equal(["/media/etc", "/media/images/link.jpg", "/media/images/up"], result.Skipped!.Select(s => s.Split(':')[0]).Order());
        Assert.Contains("Skipped /media/images/link.jpg: a link that leads out of its folder, left out", log.ToString());
    }
}
