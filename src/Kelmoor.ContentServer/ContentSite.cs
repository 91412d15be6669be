using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Kelmoor.ContentServer;

/// <summary>A folder of files served as they are under one address prefix (media, web pages).</summary>
/// <param name="RequestPath">The address prefix, "/media".</param>
/// <param name="Files">What is served under it.</param>
/// <param name="CacheLifetime">How long a published copy may be cached: media change a few times a season at most.</param>
public sealed record StaticRoute(string RequestPath, IFileProvider Files, TimeSpan CacheLifetime);

/// <summary>
/// Everything the server publishes, without the server: the content store, the folders it came from and the
/// static routes. The live server and the static export both build on it, so they serve the same things.
/// </summary>
public sealed class ContentSite
{
    /// <summary>The one table of file types: a file whose extension it does not know is not served.</summary>
    public static readonly FileExtensionContentTypeProvider ContentTypes = new();

    private ContentSite(string contentRoot, string mediaRoot, string webRoot, string mapFile, ContentStore content)
    {
        ContentRoot = contentRoot;
        MapFile = mapFile;
        MediaRoot = mediaRoot;
        WebRoot = webRoot;
        Content = content;
        Routes =
        [
            new StaticRoute("/media", new FolderFiles(mediaRoot), MediaLifetime),
            new StaticRoute("/web", new FolderFiles(webRoot), WebLifetime),
        ];
    }

    /// <summary>How long published media may be cached: they change a few times a season at most.</summary>
    public static readonly TimeSpan MediaLifetime = TimeSpan.FromDays(30);

    /// <summary>How long the web pages may be cached.</summary>
    public static readonly TimeSpan WebLifetime = TimeSpan.FromHours(1);

    public string ContentRoot { get; }

    public string MediaRoot { get; }

    public string WebRoot { get; }

    /// <summary>The town's GeoJSON that the live server draws its map tiles from.</summary>
    public string MapFile { get; }

    public ContentStore Content { get; }

    /// <summary>Every folder served as files, in the order the server tries them.</summary>
    public IReadOnlyList<StaticRoute> Routes { get; }

    /// <summary>Resolves the folders (the repository's demo folder for those not given) and loads the content,
    /// throwing <see cref="ContentException"/> when it has problems.</summary>
    public static ContentSite Open(ContentServerOptions options)
    {
        var demo = options.ContentRoot is null || options.MediaRoot is null || options.WebRoot is null
            ? DemoFolder.Find()
            : null;
        var contentRoot = Full(options.ContentRoot ?? (demo is null ? null : Path.Combine(demo, "content")))
            ?? throw new DirectoryNotFoundException(
                "No content folder: pass one, or run from inside the repository (a demo/content folder above " +
                AppContext.BaseDirectory + ").");
        var parent = demo ?? Path.GetDirectoryName(contentRoot) ?? contentRoot;
        var mediaRoot = Full(options.MediaRoot) ?? Path.Combine(parent, "media");
        var webRoot = Full(options.WebRoot) ?? Path.Combine(parent, "web");
        var mapFile = Full(options.MapFile) ?? Path.Combine(parent, "map", "kelmoor.geojson");
        return new ContentSite(contentRoot, mediaRoot, webRoot, mapFile, ContentStore.Load(contentRoot));
    }

    /// <summary>Every file a route serves: its address below the route ("/images/a.jpg") and the file, in a stable order.</summary>
    public static IEnumerable<(string Address, IFileInfo File)> ServedFiles(StaticRoute route)
    {
        var pending = new Stack<string>();
        pending.Push("");
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            var contents = route.Files.GetDirectoryContents(folder);
            if (!contents.Exists)
                continue;
            var subfolders = new List<string>();
            foreach (var entry in contents.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                var address = folder + "/" + entry.Name;
                if (entry.IsDirectory)
                    subfolders.Add(address);
                else if (ContentTypes.TryGetContentType(entry.Name, out _))
                    yield return (address, entry);
            }
            for (var i = subfolders.Count - 1; i >= 0; i--)
                pending.Push(subfolders[i]);
        }
    }

    private static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);
}
