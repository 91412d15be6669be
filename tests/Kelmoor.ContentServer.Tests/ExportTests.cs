/*
 * Runs the static export against a temporary folder and checks what lands on disk: the release
 * folders, the link to the live one, the generated nginx.conf, the map tiles and the command's
 * exit codes. xUnit builds a new instance for each test case, so each starts with its own small
 * media folder and no release. Most tests call the export in process through one helper and then
 * read the live release back through the link; the last theory starts the built program as a child
 * process instead. Tests about failure make a good release first where they need to show that it
 * survives.
 */
using System.Diagnostics;

namespace Kelmoor.ContentServer.Tests;

/// <summary>The static export: a release is written beside the live one and switched in whole, or not at all.</summary>
public sealed class ExportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelmoor-export-").FullName;

    /// <summary>
    /// The constructor does not create this folder, so a first export starts without it.
    /// </summary>
    private string Out => Path.Combine(_folder, "publish");

    private string Media => Path.Combine(_folder, "media");

    public ExportTests()
    {
        Directory.CreateDirectory(Path.Combine(Media, "images"));
        File.WriteAllBytes(Path.Combine(Media, "images", "sculpture-heron.jpg"), ServerFixture.Picture);
        // The extension is one the export has no type for, so this file must be left out of the
        // release while the picture beside it is copied.
        File.WriteAllBytes(Path.Combine(Media, "images", "notes.unknown-type"), [1, 2, 3]);
    }

    /// <summary>
    /// The recursive delete removes a symbolic link itself and does not follow it, so the dangling
    /// link one test adds causes no trouble here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private ExportResult Export(string origin = "http://127.0.0.1:8080") =>
        SiteExport.Run(new ExportOptions { Source = new ContentServerOptions { MediaRoot = Media }, OutRoot = Out, Origin = origin });

    /// <summary>
    /// Resolved again at each use, so a value read before an export must be kept in a local to be
    /// compared with the one after it.
    /// </summary>
    private string Live => SiteExport.LiveRelease(Out) ?? throw new Xunit.Sdk.XunitException("no live release");

    /// <summary>
    /// Keys are paths relative to the release and values are whole file contents, so two snapshots
    /// show added, missing and altered files alike.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string release) =>
        Directory.EnumerateFiles(release, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(release, f), File.ReadAllBytes);

    [Fact]
    public void An_export_switches_current_to_a_whole_new_release_and_keeps_only_the_one_before()
    {
        var first = Export();
        Assert.Equal(first.Release, Live);
        var menu = Path.Combine("site", "replies", "2", "menu.json");
        // Taken before the next export, because the third one deletes this release.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(first.Release, menu));
        Assert.True(first.ConfChanged);
        Assert.Equal(6 * 13 + 1, first.Replies);
        Assert.True(File.Exists(Path.Combine(Live, "site", "media", "images", "sculpture-heron.jpg")));
        Assert.False(File.Exists(Path.Combine(Live, "site", "media", "images", "notes.unknown-type")), "the server does not serve it either");

        // Same origin, so the conf comes out equal and the unchanged reply keeps its file time,
        // although the release folder is a new one.
        var second = Export();
        Assert.Equal(second.Release, Live);
        Assert.False(second.ConfChanged);
        Assert.True(Directory.Exists(first.Release));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(second.Release, menu))); // same reply, same ETag

        // The origin is written into the replies, so a new one changes their media addresses. This
        // third run also pushes out the first release: only the second and third remain.
        var third = Export("https://guide.kelmoor.example");
        Assert.Equal(third.Release, Live);
        Assert.False(Directory.Exists(first.Release));
        // Both sides are sorted because the file system promises no order of its entries.
        Assert.Equal(new[] { second.Release, third.Release }.Order(), Directory.GetDirectories(Path.Combine(Out, SiteExport.ReleasesFolder)).Order());
        Assert.Contains("https://guide.kelmoor.example/media/", File.ReadAllText(Path.Combine(Live, "site", "replies", "1", "pois.json")));
        Assert.Empty(Directory.GetFileSystemEntries(Out, ".current.*"));
    }

    [Fact]
    public void A_failed_export_leaves_the_live_release_untouched_and_nothing_half_written()
    {
        var first = Export();
        var before = Snapshot(first.Release);
        // A media file that cannot be read: the export stops in the middle of copying.
        File.CreateSymbolicLink(Path.Combine(Media, "images", "zz-gone.jpg"), Path.Combine(_folder, "nowhere.jpg"));

        var e = Assert.Throws<ExportException>(() => Export("https://guide.kelmoor.example"));
        Assert.Contains("/media/images/zz-gone.jpg", e.Message);
        Assert.Contains("the live release is unchanged", e.Message);
        Assert.Equal(first.Release, Live);
        var after = Snapshot(first.Release);
        // Comparing the names first catches an added file, which the loop over the earlier
        // contents would miss.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
        // Lists files as well as folders, so a stray partial file beside the release would fail
        // the test too.
        Assert.Equal(new[] { first.Release }, Directory.GetFileSystemEntries(Path.Combine(Out, SiteExport.ReleasesFolder)));
    }

    [Fact]
    public void A_current_folder_that_is_not_a_link_is_left_alone()
    {
        Directory.CreateDirectory(Path.Combine(Out, SiteExport.CurrentLink));
        var e = Assert.Throws<ExportException>(() => Export());
        Assert.Contains("is a folder, not a link", e.Message);
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(Out, SiteExport.CurrentLink)));
    }

    [Fact]
    public void The_generated_conf_maps_every_endpoint_and_language_and_the_types_of_the_files()
    {
        var conf = File.ReadAllText(Path.Combine(Export().Release, "nginx.conf"));
        foreach (var endpoint in ContentSchema.ListEndpoints)
            Assert.Contains($"location = /webservices/{endpoint.Path} {{", conf);
        for (var num = 1; num <= 6; num++)
            Assert.Contains($"        {num} {num};\n", conf);
        Assert.Contains("image/jpeg jpg;", conf);
        Assert.Contains("listen 127.0.0.1:8080;", conf);
        // The root goes through the link and not through a release folder, so the conf can stay
        // the same from one release to the next.
        Assert.Contains($"root {Path.Combine(Path.GetFullPath(Out), SiteExport.CurrentLink, "site")};", conf);
        Assert.DoesNotContain("/var/", conf);
        Assert.DoesNotContain("/etc/", conf);
    }

    [Fact]
    public void The_town_maps_tiles_are_written_at_every_zoom_over_the_town_and_at_the_fine_zooms_over_the_stops()
    {
        var result = Export();
        var tiles = Path.Combine(result.Release, "site", "tiles");
        var zooms = Directory.GetDirectories(tiles).Select(d => int.Parse(Path.GetFileName(d))).Order().ToList();
        // Range takes a count, hence the + 1: zooms 10 to 11 would be two folders.
        Assert.Equal(Enumerable.Range(ExportOptions.DefaultTileZooms.From, ExportOptions.DefaultTileZooms.To - ExportOptions.DefaultTileZooms.From + 1), zooms);
        var files = Directory.GetFiles(tiles, "*.png", SearchOption.AllDirectories);
        Assert.Equal(result.Tiles, files.Length);
        Assert.Equal(result.TileBytes, files.Sum(f => new FileInfo(f).Length));
        // The Market Square stop at zoom 19 and the far west of the town map at zoom 16 are there; that corner at zoom 19 is not.
        Assert.True(File.Exists(Tile(tiles, 19, -7.87205, 53.10512)));
        Assert.True(File.Exists(Tile(tiles, 16, -7.907, 53.094)));
        Assert.False(File.Exists(Tile(tiles, 19, -7.907, 53.094)));
        Assert.All(files.Take(20), f => Assert.Equal([0x89, 0x50, 0x4E, 0x47], File.ReadAllBytes(f)[..4]));
        var conf = File.ReadAllText(Path.Combine(result.Release, "nginx.conf"));
        Assert.Contains("location /tiles/ {", conf);
        Assert.Contains("image/png png;", conf);
        Assert.Contains("open_file_cache max=", conf);
        Assert.Contains("access_log logs/access.log combined buffer=64k flush=5s;", conf);
    }

    /// <summary>
    /// Path of the tile that covers a point, in the usual Web Mercator numbering: columns count
    /// from longitude -180 eastwards, rows from the north down. At zoom 16, longitude -7.907 gives
    /// 172.093 / 360 * 65536, about 31328.6, and the cast cuts it to column 31328.
    /// </summary>
    private static string Tile(string tiles, int z, double lon, double lat)
    {
        double n = 1 << z, r = lat * Math.PI / 180;
        int x = (int)((lon + 180) / 360 * n), y = (int)((1 - Math.Log(Math.Tan(r) + 1 / Math.Cos(r)) / Math.PI) / 2 * n);
        return Path.Combine(tiles, z.ToString(), x.ToString(), y + ".png");
    }

    [Fact]
    public void An_out_folder_inside_the_media_or_with_characters_nginx_reads_as_syntax_is_refused_and_nothing_is_written()
    {
        // In nginx syntax a semicolon ends a directive, a space separates arguments, a brace
        // closes a block and # starts a comment, so such a path could not stand unquoted in the
        // root line.
        foreach (var (outRoot, says) in new[]
        {
            (Path.Combine(Media, "site"), "lies inside --media"),
            (Path.Combine(_folder, "a;autoindex on;#"), "--out takes a folder whose path has only"),
            (Path.Combine(_folder, "with space"), "--out takes a folder whose path has only"),
            (Path.Combine(_folder, "brace}"), "--out takes a folder whose path has only"),
        })
        {
            var e = Assert.Throws<ExportException>(() => SiteExport.Run(new ExportOptions { Source = new ContentServerOptions { MediaRoot = Media }, OutRoot = outRoot }));
            Assert.Contains(says, e.Message);
            Assert.False(Directory.Exists(outRoot), outRoot);
        }
    }

    [Fact]
    public void A_conf_that_nginx_refuses_is_not_switched_in()
    {
        Export();
        var live = Live;
        // 99999 has the ADDRESS:PORT shape but exceeds 65535, the highest port, so the refusal
        // comes from nginx's own check of the written conf and not from the option check.
        var e = Assert.Throws<ExportException>(() => SiteExport.Run(new ExportOptions
        {
            Source = new ContentServerOptions { MediaRoot = Media }, OutRoot = Out, Listen = "127.0.0.1:99999", TileZooms = (10, 11),
        }));
        Assert.Contains("nginx -t refuses the written nginx.conf", e.Message);
        Assert.Contains("99999", e.Message);
        Assert.Equal(live, Live);
        // The refused release is removed again; only the live one is left.
        Assert.Single(Directory.GetDirectories(Path.Combine(Out, SiteExport.ReleasesFolder)));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows use words in capitals for paths that
    /// exist only at run time. The expected codes are 64 for misused arguments, 65 for a missing
    /// content folder, 1 for an export that is refused and 0 for success.
    /// </summary>
    [Theory]
    [InlineData(new[] { "export" }, 64, "export needs --out DIR")]
    [InlineData(new[] { "export", "--out", "OUT", "--out", "OUT" }, 64, "--out is given twice")]
    [InlineData(new[] { "export", "--out", "OUT", "--media", "MEDIA", "--media", "MEDIA" }, 64, "--media is given twice")]
    [InlineData(new[] { "export", "--out", "OUT", "--zooms", "19" }, 64, "--zooms takes FROM-TO")]
    [InlineData(new[] { "export", "--out", "MEDIA/site", "--media", "MEDIA" }, 1, "lies inside --media")]
    [InlineData(new[] { "export", "--out", "OUT", "--origin", "ftp://x" }, 1, "--origin takes the site's address")]
    [InlineData(new[] { "export", "--out", "OUT", "--origin", "http://x.example/path" }, 1, "--origin takes the site's address")]
    [InlineData(new[] { "export", "--out", "OUT", "--listen", "here" }, 1, "--listen takes PORT or ADDRESS:PORT")]
    [InlineData(new[] { "export", "--out", "OUT", "--content", "NOWHERE" }, 65, "folder missing")]
    [InlineData(new[] { "export", "--out", "OUT", "--media", "MEDIA" }, 0, "Serve it: mkdir -p")]
    public async Task The_export_command_reports_what_it_did_or_why_not(string[] arguments, int exitCode, string message)
    {
        // Matches whole arguments only, which is why the path below the media folder has a case of
        // its own.
        var args = arguments.Select(a => a switch
        {
            "OUT" => Out,
            "MEDIA" => Media,
            "MEDIA/site" => Path.Combine(Media, "site"),
            "NOWHERE" => Path.Combine(_folder, "nowhere"),
            _ => a,
        }).ToList();
        var dll = Path.Combine(AppContext.BaseDirectory, "Kelmoor.ContentServer.dll");
        var start = new ProcessStartInfo("dotnet", [dll, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Started but not awaited yet, so both pipes are drained together. Reading one to its end
        // first could hang once the child fills the other.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var all = await output + error;
        // The combined output is the failure message, so a wrong exit code shows what the program
        // said.
        Assert.True(exitCode == process.ExitCode, all);
        Assert.Contains(message, all);
        Assert.Equal(exitCode == 0, SiteExport.LiveRelease(Out) is not null);
    }
}
