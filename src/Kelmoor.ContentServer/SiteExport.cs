using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Kelmoor.ContentServer.Tiles;

namespace Kelmoor.ContentServer;

/// <summary>What `export` writes and where the exported site will be reached.</summary>
public sealed class ExportOptions
{
    /// <summary>The content, media and web folders; the repository's demo folders for those not given.</summary>
    public ContentServerOptions Source { get; init; } = new();

    /// <summary>The publish folder: releases/ with one folder per export, current (a link to the live one), nginx/ (the server's prefix).</summary>
    public required string OutRoot { get; init; }

    /// <summary>The address visitors reach the site at ("https://guide.example.org"): every media address in the replies begins with it.</summary>
    public string Origin { get; init; } = DefaultOrigin;

    public const string DefaultOrigin = "http://127.0.0.1:8080";

    /// <summary>nginx's listen address; by default the origin's port, on loopback when the origin is a loopback address.</summary>
    public string? Listen { get; init; }

    /// <summary>Zooms of the town map's tiles written under /tiles/: the app's 13-19 and the three coarser ones its map shows while finer tiles load.</summary>
    public (int From, int To) TileZooms { get; init; } = DefaultTileZooms;

    public static readonly (int From, int To) DefaultTileZooms = (10, 19);

    /// <summary>Where progress lines go.</summary>
    public TextWriter Log { get; init; } = TextWriter.Null;
}

/// <summary>The outcome of an export.</summary>
/// <param name="Release">The folder of the new release.</param>
/// <param name="Replies">Reply files written (every content reply in every language, and the unknown-request reply).</param>
/// <param name="Files">Static files copied (media, web pages, …).</param>
/// <param name="ConfChanged">The generated nginx.conf differs from the one of the release it replaced (nginx needs a reload).</param>
/// <param name="Tiles">Map tiles written under /tiles/, and their bytes.</param>
/// <param name="Skipped">Files left out and why (links that lead out of their folder).</param>
public sealed record ExportResult(string Release, int Replies, int Files, long Bytes, bool ConfChanged, int Tiles = 0, long TileBytes = 0,
    IReadOnlyList<string>? Skipped = null);

/// <summary>The export could not be made; nothing live was changed.</summary>
public sealed class ExportException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Writes every reply the app asks for and every static file as plain files, with an nginx.conf that maps the
/// app's addresses onto them. A release is written beside the live one and then switched in with one rename of
/// the "current" link, so a visitor gets either the old season or the new one, never a mixture of files.
/// </summary>
public static class SiteExport
{
    public const string CurrentLink = "current";
    public const string ReleasesFolder = "releases";
    public const string PrefixFolder = "nginx";

    /// <summary>Language nums and isocodes become folder names and nginx map keys: plain letters and digits only.</summary>
    private static readonly Regex PlainName = new("^[A-Za-z0-9_-]{1,32}$", RegexOptions.CultureInvariant);

    public static ExportResult Run(ExportOptions options)
    {
        var origin = ParseOrigin(options.Origin);
        var listen = options.Listen ?? DefaultListen(origin);
        if (!Regex.IsMatch(listen, @"^(\[[0-9A-Fa-f:.]+\]:|[0-9.]+:|[A-Za-z0-9.-]+:)?[0-9]{1,5}$"))
            throw new ExportException($"--listen takes PORT or ADDRESS:PORT, not \"{listen}\"");
        var site = ContentSite.Open(options.Source);
        foreach (var language in site.Content.Languages)
            if (!PlainName.IsMatch(language.Num) || !PlainName.IsMatch(language.IsoCode))
                throw new ExportException($"Language \"{language.Name}\": num \"{language.Num}\" and isocode \"{language.IsoCode}\" must be plain letters and digits to be exported.");

        var outRoot = Path.GetFullPath(options.OutRoot);
        // nginx.conf names the folder: a ';', a space or a brace in it would end the directive or start another.
        if (!outRoot.All(c => char.IsLetterOrDigit(c) || "/._-+@,=~".Contains(c)))
            throw new ExportException($"--out takes a folder whose path has only letters, digits and / . _ - + @ , = ~ (nginx.conf names it), not \"{outRoot}\"");
        foreach (var (option, folder) in new[] { ("--content", site.ContentRoot), ("--media", site.MediaRoot), ("--web", site.WebRoot) })
        {
            var source = FolderFiles.RealPath(folder) ?? folder;
            var target = FolderFiles.RealPath(outRoot) ?? outRoot;
            if (Within(target, source))
                throw new ExportException($"--out {outRoot} lies inside {option} {folder}: the export would publish its own releases. Choose a folder outside it.");
        }
        var (fromZoom, toZoom) = options.TileZooms;
        if (fromZoom < 0 || toZoom > TileEndpoint.MaxZoom || fromZoom > toZoom)
            throw new ExportException($"Tile zooms go from 0 to {TileEndpoint.MaxZoom}, not {fromZoom}-{toZoom}");
        var releases = Path.Combine(outRoot, ReleasesFolder);
        var current = Path.Combine(outRoot, CurrentLink);
        Directory.CreateDirectory(releases);
        Directory.CreateDirectory(Path.Combine(outRoot, PrefixFolder, "logs"));
        if (Directory.Exists(current) && new FileInfo(current).LinkTarget is null)
            throw new ExportException($"{current} is a folder, not a link to a release: move it away first.");

        // One export at a time per publish folder: a second one would delete the first one's half-written release.
        using var lockFile = TakeLock(Path.Combine(outRoot, ".export.lock"));
        var previous = LiveRelease(outRoot);

        var id = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'") + "-" + Guid.NewGuid().ToString("N")[..6];
        var staging = Path.Combine(releases, "." + id + ".partial");
        var release = Path.Combine(releases, id);
        bool switched = false;
        try
        {
            var siteDir = Path.Combine(staging, "site");
            int replies = WriteReplies(site, origin, siteDir, previous is null ? null : Path.Combine(previous, "site"));
            var (files, bytes, extensions) = CopyStatic(site, siteDir, options.Log);
            var tiles = TileExport.Write(site, siteDir, fromZoom, toZoom, options.Log);
            if (tiles.Tiles > 0) extensions.Add(".png");
            var skipped = site.Routes.SelectMany(r => r.Files is FolderFiles f ? f.RefusedLinks.Select(a => r.RequestPath + a) : [])
                .Select(a => a + ": a link that leads out of its folder, left out").ToList();
            foreach (var line in skipped) options.Log.WriteLine("Skipped " + line);
            var conf = NginxConf(site, Path.Combine(current, "site"), listen, extensions);
            File.WriteAllText(Path.Combine(staging, "nginx.conf"), conf, new UTF8Encoding(false));
            NginxCheck.Test(Path.Combine(staging, "nginx.conf"), Path.Combine(outRoot, PrefixFolder));
            var changed = previous is null || !File.Exists(Path.Combine(previous, "nginx.conf"))
                || File.ReadAllText(Path.Combine(previous, "nginx.conf")) != conf;

            Directory.Move(staging, release);
            Switch(outRoot, Path.Combine(ReleasesFolder, id));
            switched = true;
            options.Log.WriteLine($"{current} -> {Path.Combine(ReleasesFolder, id)}");
            RemoveOld(releases, keep: [release, previous], options.Log);
            return new ExportResult(release, replies, files, bytes, changed, tiles.Tiles, tiles.Bytes, skipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ExportException)
        {
            TryDelete(staging);
            if (!switched)
                TryDelete(release);
            throw e as ExportException ?? new ExportException("The export failed, the live release is unchanged: " + e.Message, e);
        }
    }

    /// <summary>replies/NUM/NAME.json (and .json.gz) for every language, and replies/unknown.json.</summary>
    private static int WriteReplies(ContentSite site, string origin, string siteDir, string? previousSite)
    {
        int count = 0;
        void Write(string relative, byte[] body)
        {
            var path = Path.Combine(siteDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, body);
            using (var gz = new GZipStream(File.Create(path + ".gz"), CompressionLevel.SmallestSize))
                gz.Write(body);
            // An unchanged reply keeps its date, so its ETag and Last-Modified stay valid across seasons.
            var old = previousSite is null ? null : Path.Combine(previousSite, relative);
            var stamp = old is not null && File.Exists(old) && File.ReadAllBytes(old).AsSpan().SequenceEqual(body)
                ? File.GetLastWriteTimeUtc(old)
                : DateTime.UtcNow;
            File.SetLastWriteTimeUtc(path, stamp);
            File.SetLastWriteTimeUtc(path + ".gz", stamp);
            count++;
        }

        foreach (var language in site.Content.Languages)
            foreach (var name in ContentReplies.Names)
                Write(Path.Combine("replies", language.Num, name + ".json"), ContentReplies.Good(site, name, language, origin));
        Write(Path.Combine("replies", "unknown.json"), ContentReplies.Unknown());
        return count;
    }

    /// <summary>Copies every file of every static route, keeping its date; returns the count, the bytes and the extensions met.</summary>
    private static (int Files, long Bytes, SortedSet<string> Extensions) CopyStatic(ContentSite site, string siteDir, TextWriter log)
    {
        int files = 0;
        long bytes = 0;
        var extensions = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var route in site.Routes)
        {
            foreach (var (address, file) in ContentSite.ServedFiles(route))
            {
                var relative = (route.RequestPath.Trim('/') + address).Replace('/', Path.DirectorySeparatorChar);
                var target = Path.GetFullPath(Path.Combine(siteDir, relative));
                if (!target.StartsWith(siteDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new ExportException($"{route.RequestPath}{address}: not a plain file name");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                try
                {
                    using (var source = file.CreateReadStream())
                    using (var copy = new FileStream(target, FileMode.CreateNew, FileAccess.Write))
                        source.CopyTo(copy);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new ExportException($"The export failed, the live release is unchanged: cannot copy {route.RequestPath}{address} ({e.Message})", e);
                }
                File.SetLastWriteTimeUtc(target, file.LastModified.UtcDateTime);
                files++;
                bytes += new FileInfo(target).Length;
                extensions.Add(Path.GetExtension(file.Name));
            }
            log.WriteLine($"{route.RequestPath}/: {files} files so far");
        }
        return (files, bytes, extensions);
    }

    /// <summary>The nginx configuration: the content API's addresses mapped onto the reply files, the static routes as folders.</summary>
    internal static string NginxConf(ContentSite site, string root, string listen, IEnumerable<string> extensions)
    {
        var c = new StringBuilder();
        c.Append($$"""
            # Kelmoor content for nginx, written by `Kelmoor.ContentServer export`.
            #   nginx -p PREFIX -c {{Path.GetDirectoryName(root)}}/nginx.conf -g 'daemon off;'
            # Relative paths below (pid, logs, temp) are inside PREFIX, which must hold a logs/ folder. The root is the
            # "current" link, so a new export is served as soon as it is switched in; reload nginx only when an export
            # says its nginx.conf changed.
            worker_processes auto;
            pid logs/nginx.pid;
            error_log logs/error.log;

            events {
                worker_connections 1024;
            }

            http {
                # Written in 64 KB blocks, or at least every 5 s, instead of one write per request.
                access_log logs/access.log combined buffer=64k flush=5s;
                # Open files, their sizes and dates are kept: a busy hour asks for the same few hundred files, and each open
                # costs more than the small reply it sends. Media and tiles are looked at again each minute, replies each second.
                open_file_cache max=10000 inactive=60s;
                open_file_cache_valid 60s;
                open_file_cache_min_uses 2;
                open_file_cache_errors on;
                client_body_temp_path client_body_temp;
                proxy_temp_path proxy_temp;
                fastcgi_temp_path fastcgi_temp;
                uwsgi_temp_path uwsgi_temp;
                scgi_temp_path scgi_temp;

                sendfile on;
                tcp_nopush on;
                keepalive_timeout 65;
                server_tokens off;

                types {

            """);
        foreach (var extension in extensions)
            if (ContentSite.ContentTypes.TryGetContentType("x" + extension, out var type))
                c.Append($"        {type} {extension.TrimStart('.')};\n");
        c.Append($$"""
                }
                default_type application/octet-stream;

                # The language of a request; a missing or unknown lang_id is answered in {{site.Content.English.Name}}, as the content server does.
                map $arg_lang_id $kelmoor_lang {
                    default {{site.Content.English.Num}};

            """);
        foreach (var language in site.Content.Languages)
            c.Append($"        {language.Num} {language.Num};\n");
        c.Append("""
                }
                map $arg_api $kelmoor_master {
                    default none;

            """);
        foreach (var api in ContentSchema.MasterApis)
            c.Append($"        {api} {api};\n");
        c.Append($$"""
                }

                server {
                    listen {{listen}};
                    root {{root}};

                    location / {
                        return 404;
                    }

                    # The content API: one reply file per request and language, precompressed beside it.
                    location /webservices/ {
                        # A reply's file is looked at again each second, so a new export is answered within a second.
                        open_file_cache_valid 1s;
                        types { }
                        default_type "application/json; charset=utf-8";
                        gzip_static on;
                        gzip_vary on;
                        add_header Cache-Control "no-cache";
                        error_page 404 /replies/unknown.json;
                        return 404;

                        location = /webservices/master.php {
                            try_files /replies/$kelmoor_lang/$kelmoor_master.json =404;
                        }

            """);
        foreach (var endpoint in ContentSchema.ListEndpoints)
            c.Append($$"""
                        location = /webservices/{{endpoint.Path}} {
                            try_files /replies/$kelmoor_lang/{{endpoint.File}}.json =404;
                        }

            """);
        c.Append("""
                    }

                    location /replies/ {
                        internal;
                        open_file_cache_valid 1s;
                        types { }
                        default_type "application/json; charset=utf-8";
                    }

            """);
        foreach (var route in site.Routes)
            c.Append($$"""

                    location {{route.RequestPath.TrimEnd('/')}}/ {
                        expires {{(int)route.CacheLifetime.TotalSeconds}}s;
                    }

            """);
        c.Append($$"""

                    # The town map's tiles; a tile the export did not draw is a plain 404.
                    location /tiles/ {
                        expires {{(int)TileLifetime.TotalSeconds}}s;
                    }

            """);
        c.Append("""
                }
            }

            """);
        return c.ToString();
    }

    private static bool Within(string path, string folder) =>
        path == folder || path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>How long nginx may answer from a reply file it opened before it looks at the path again (its open_file_cache_valid).</summary>
    public static readonly TimeSpan ReplyRevalidation = TimeSpan.FromSeconds(1);

    /// <summary>How long a published tile may be cached: the town map changes less often than the media.</summary>
    public static readonly TimeSpan TileLifetime = TimeSpan.FromDays(30);

    /// <summary>What to tell a CDN in front of nginx, one line each.</summary>
    public static IEnumerable<string> CdnAdvice()
    {
        yield return "Behind a CDN: let it cache what nginx marks with a lifetime, as nginx says:";
        yield return $"  /media/ for {Lifetime(ContentSite.MediaLifetime)}, /web/ for {Lifetime(ContentSite.WebLifetime)}";
        yield return $"  /tiles/ for {Lifetime(TileLifetime)}";
        yield return "  /webservices/ only with revalidation (Cache-Control: no-cache, ETag), keyed on the whole query string (lang_id and api pick the reply),";
        yield return "    and varied on Accept-Encoding; never cache it for a fixed time, or a new season would not show.";
        yield return "  Never cache 404s or other errors for long, and keep Range requests and HEAD passing through (the app resumes videos with Range).";
    }

    private static string Lifetime(TimeSpan t) =>
        t.TotalDays >= 1 ? $"{t.TotalDays:0} day{(t.TotalDays == 1 ? "" : "s")}" : $"{t.TotalHours:0} hour{(t.TotalHours == 1 ? "" : "s")}";

    /// <summary>The release folder that "current" points at, or none.</summary>
    public static string? LiveRelease(string outRoot)
    {
        var target = new FileInfo(Path.Combine(outRoot, CurrentLink)).LinkTarget;
        if (target is null)
            return null;
        var full = Path.GetFullPath(Path.Combine(outRoot, target));
        return Directory.Exists(full) ? full : null;
    }

    private static string ParseOrigin(string origin)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new ExportException($"--origin takes the site's address, http(s)://HOST[:PORT] with no path, not \"{origin}\"");
        return uri.GetLeftPart(UriPartial.Authority);
    }

    private static string DefaultListen(string origin)
    {
        var uri = new Uri(origin);
        return uri.IsLoopback ? $"127.0.0.1:{uri.Port}" : uri.Port.ToString();
    }

    private static FileStream TakeLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new ExportException($"Another export into this folder is running ({path}): {e.Message}", e);
        }
    }

    /// <summary>Points the "current" link at the release with one rename, which replaces the old link at once.</summary>
    private static void Switch(string outRoot, string relativeTarget)
    {
        var temporary = Path.Combine(outRoot, "." + CurrentLink + "." + Guid.NewGuid().ToString("N")[..8]);
        File.CreateSymbolicLink(temporary, relativeTarget);
        if (rename(temporary, Path.Combine(outRoot, CurrentLink)) != 0)
        {
            var error = Marshal.GetLastPInvokeErrorMessage();
            File.Delete(temporary);
            throw new IOException($"Cannot switch {Path.Combine(outRoot, CurrentLink)} to {relativeTarget}: {error}");
        }
    }

    /// <summary>Removes releases other than the new and the previous one (kept for visitors mid-download and for going back).</summary>
    private static void RemoveOld(string releases, string?[] keep, TextWriter log)
    {
        foreach (var dir in Directory.EnumerateDirectories(releases))
        {
            if (keep.Contains(dir))
                continue;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.WriteLine($"Could not remove the old release {dir}: {e.Message}");
            }
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next export to remove.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int rename(string oldpath, string newpath);
}
