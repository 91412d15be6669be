using System.Text;

namespace Kelmoor;

/// <summary>Cache names of media addresses: the last path segment, decoded, with or without its extension.</summary>
/// <remarks>The name comes from an outside address, so a name that could leave its folder or is no plain file name is refused.</remarks>
public static class MediaName
{
    /// <summary>Longest name a cache file may have, in UTF-8 bytes: the file system's 255, less what its temporary names add
    /// ("." before, ".0a1b2c3d.tmp" or ".part.json" after).</summary>
    public const int MaxBytes = 240;

    /// <summary>The last path segment of an address, decoded; query and fragment are not part of it.</summary>
    public static string LastSegment(string url)
    {
        string path = url;
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && !u.IsFile) path = u.AbsolutePath;
        else
        {
            int cut = path.IndexOfAny(['?', '#']);
            if (cut >= 0) path = path[..cut];
        }
        int slash = path.LastIndexOf('/');
        var segment = slash >= 0 ? path[(slash + 1)..] : path;
        try { return Uri.UnescapeDataString(segment); }
        catch (UriFormatException) { return segment; }
    }

    /// <summary>True when the address's last segment has an extension ("tour.mp4"; not "clip" or "clip.").</summary>
    public static bool HasExtension(string url) => Path.HasExtension(LastSegment(url));

    /// <summary>The raw cache name, unchecked: the last segment with its extension, or without it; a hidden name gets a "_" in
    /// front (hidden names are the cache's temporary and partial files), and one over <see cref="MaxBytes"/> is shortened to its
    /// start, a digest of the whole and its extension, so that every address still has one name of its own.</summary>
    public static string Raw(string url, bool withExtension)
    {
        var segment = LastSegment(url);
        return Fit(withExtension ? segment : WithoutExtension(segment));
    }

    private static string Fit(string name)
    {
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.Any(char.IsControl)) return name;
        if (name[0] == '.') name = "_" + name;
        if (Encoding.UTF8.GetByteCount(name) <= MaxBytes) return name;
        var ext = Path.GetExtension(name);
        if (Encoding.UTF8.GetByteCount(ext) > 16) ext = "";
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..16];
        int room = MaxBytes - Encoding.UTF8.GetByteCount(ext) - 1 - digest.Length;
        var start = new StringBuilder();
        int used = 0;
        foreach (var rune in name[..^ext.Length].EnumerateRunes())
        {
            if (used + rune.Utf8SequenceLength > room) break;
            start.Append(rune.ToString());
            used += rune.Utf8SequenceLength;
        }
        return start + "~" + digest + ext;
    }

    /// <summary>The cache name, or null with the reason when it is no safe file name.</summary>
    public static string? Safe(string url, bool withExtension, out string reason)
    {
        var name = Raw(url, withExtension);
        reason = Check(name);
        return reason.Length == 0 ? name : null;
    }

    /// <summary>Why a name cannot name a cache file; empty when it can.</summary>
    public static string Check(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name is "." or "..") return "the name is \"" + name + "\"";
        if (name.IndexOfAny(['/', '\\']) >= 0) return "the name holds a path separator";
        foreach (var c in name)
        {
            if (char.IsControl(c)) return "the name holds a control character";
        }
        if (Encoding.UTF8.GetByteCount(name) > MaxBytes) return "the name is longer than " + MaxBytes + " bytes";
        return "";
    }

    private static string WithoutExtension(string segment)
    {
        int dot = segment.LastIndexOf('.');
        return dot > 0 ? segment[..dot] : dot == 0 && segment.Length > 1 ? "" : segment;
    }
}
