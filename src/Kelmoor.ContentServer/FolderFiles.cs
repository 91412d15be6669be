using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Kelmoor.ContentServer;

/// <summary>
/// Files of a folder that may not exist yet (media are generated while a demo server runs). A link is followed only
/// when it stays inside the folder, and then the file it leads to is what is served, with that file's length; a link
/// that leads out of the folder is not there, so neither the server nor an export can publish what it points to.
/// </summary>
internal sealed class FolderFiles(string root) : IFileProvider
{
    private PhysicalFileProvider? _files;
    private readonly ConcurrentDictionary<string, byte> _refused = new(StringComparer.Ordinal);

    /// <summary>Addresses below the folder ("/images/x.jpg") left out because they are links that lead out of it.</summary>
    public IReadOnlyCollection<string> RefusedLinks => _refused.Keys.Order(StringComparer.Ordinal).ToList();

    public IFileInfo GetFileInfo(string subpath)
    {
        if (Files() is not { } files) return new NotFoundFileInfo(subpath);
        var info = files.GetFileInfo(subpath);
        return info.Exists && !info.IsDirectory ? Contained(info, subpath) : info;
    }

    public IDirectoryContents GetDirectoryContents(string subpath)
    {
        if (Files() is not { } files) return NotFoundDirectoryContents.Singleton;
        var contents = files.GetDirectoryContents(subpath);
        if (!contents.Exists) return contents;
        var folder = Path.GetFullPath(Path.Combine(root, subpath.TrimStart('/')));
        if (Inside(RealPath(folder)) is not true)
        {
            _refused.TryAdd(Address(subpath), 0);
            return NotFoundDirectoryContents.Singleton;
        }
        var entries = new List<IFileInfo>();
        foreach (var entry in contents)
        {
            var address = subpath.TrimEnd('/') + "/" + entry.Name;
            if (entry.IsDirectory)
            {
                if (Inside(RealPath(entry.PhysicalPath!)) is false) _refused.TryAdd(Address(address), 0);
                else entries.Add(entry);
                continue;
            }
            // Left out only when refused: a link to nothing stays listed, so reading it fails where it can be named.
            var file = Contained(entry, address);
            if (file.Exists || !entry.Exists) entries.Add(file);
        }
        return new Listing(entries);
    }

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    private IFileInfo Contained(IFileInfo info, string subpath)
    {
        if (info.PhysicalPath is not { } physical) return info;
        var real = RealPath(physical);
        // A link to nothing stays as it is: reading it fails, and an export then says which file it was.
        if (real is null) return info;
        if (Inside(real) is not true)
        {
            _refused.TryAdd(Address(subpath), 0);
            return new NotFoundFileInfo(info.Name);
        }
        return real == physical ? info : new LinkedFile(info.Name, new FileInfo(real));
    }

    private string? _realRoot;

    /// <summary>Whether a resolved path lies in the folder; none when it could not be resolved.</summary>
    private bool? Inside(string? real)
    {
        if (real is null) return null;
        _realRoot ??= RealPath(root) ?? Path.GetFullPath(root);
        return real == _realRoot || real.StartsWith(_realRoot.TrimEnd('/') + "/", StringComparison.Ordinal);
    }

    private static string Address(string subpath) => "/" + subpath.Trim('/');

    private PhysicalFileProvider? Files()
    {
        if (_files is null && Directory.Exists(root))
            Interlocked.CompareExchange(ref _files, new PhysicalFileProvider(root), null);
        return _files;
    }

    /// <summary>The path with every link resolved, or none when it leads nowhere.</summary>
    internal static string? RealPath(string path)
    {
        var resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    /// <summary>A link inside the folder, served as the file it leads to under the link's own name.</summary>
    private sealed class LinkedFile(string name, FileInfo target) : IFileInfo
    {
        private readonly PhysicalFileInfo _target = new(target);

        public bool Exists => _target.Exists;
        public long Length => _target.Length;
        public string PhysicalPath => _target.PhysicalPath;
        public string Name => name;
        public DateTimeOffset LastModified => _target.LastModified;
        public bool IsDirectory => false;
        public Stream CreateReadStream() => _target.CreateReadStream();
    }

    private sealed class Listing(List<IFileInfo> entries) : IDirectoryContents
    {
        public bool Exists => true;
        public IEnumerator<IFileInfo> GetEnumerator() => entries.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
