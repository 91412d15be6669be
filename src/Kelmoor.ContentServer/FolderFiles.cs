/*
 * Serves files from a folder that may appear after startup: lookups report "not found" until it
 * exists, then go to one PhysicalFileProvider that is kept from then on.
 */
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Kelmoor.ContentServer;

/// <summary>Files of a folder that may not exist yet (media are generated while a demo server runs).</summary>
internal sealed class FolderFiles(string root) : IFileProvider
{
    private PhysicalFileProvider? _files;

    public IFileInfo GetFileInfo(string subpath) =>
        Files() is { } files ? files.GetFileInfo(subpath) : new NotFoundFileInfo(subpath);

    public IDirectoryContents GetDirectoryContents(string subpath) =>
        Files() is { } files ? files.GetDirectoryContents(subpath) : NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private PhysicalFileProvider? Files()
    {
        // PhysicalFileProvider's constructor throws on a missing folder, hence the check;
        // CompareExchange makes racing requests share the first one stored.
        if (_files is null && Directory.Exists(root))
            Interlocked.CompareExchange(ref _files, new PhysicalFileProvider(root), null);
        return _files;
    }
}
