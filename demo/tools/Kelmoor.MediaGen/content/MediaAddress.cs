/*
 * Checks the text of a media address, sorts it into a MediaKind and maps it to a file on disk.
 * TryParse does the checks and the sorting without touching the file system; ResolveUnder later
 * joins the path to a media folder and tests the result once more.
 */
using System.Text.RegularExpressions;

namespace Kelmoor.MediaGen.Content;

/// <summary>
/// A root-relative media address ("/media/images/x.jpg") checked to name a file strictly inside the media
/// folder. Content is outside input, so anything that could climb out, name a device or hide a query is refused.
/// </summary>
public sealed partial record MediaAddress(string Address, string RelativePath, MediaKind Kind)
{
    public const string Prefix = "/media/";

    static readonly HashSet<string> Extensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".jpg", ".jpeg", ".png", ".mp3", ".mp4", ".webm",
    };

    /// <summary>
    /// The first character must be a letter or digit, so ".hidden" and "-x" fail. Characters such
    /// as '?', '%', ':' and the backslash are not in the set.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*$")]
    private static partial Regex SafeSegment();

    public string FileName => RelativePath[(RelativePath.LastIndexOf('/') + 1)..];

    public string Extension => Path.GetExtension(RelativePath).ToLowerInvariant();

    /// <summary>The folder segments below /media/ ("audio/ga" for "/media/audio/ga/stop-01.mp3").</summary>
    public string[] Folders => RelativePath.Split('/')[..^1];

    /// <summary>
    /// On success the error is empty; on failure the result is null and the error says why. The
    /// first rule broken is the one reported.
    /// </summary>
    public static bool TryParse(string address, out MediaAddress? result, out string error)
    {
        result = null;
        if (!address.StartsWith(Prefix, StringComparison.Ordinal))
        {
            error = "does not begin with /media/";
            return false;
        }
        var rest = address[Prefix.Length..];
        // The limit of 200 characters applies to the part after /media/.
        if (rest.Length == 0 || rest.Length > 200)
        {
            error = "empty or overlong path";
            return false;
        }
        var segments = rest.Split('/');
        foreach (var segment in segments)
        {
            // Catches a doubled slash and also a trailing one, since "images/" splits into
            // "images" and an empty segment.
            if (segment.Length == 0)
            {
                error = "empty path segment";
                return false;
            }
            // Refuses two dots anywhere, so "a..b.jpg" fails here although the character pattern
            // would accept it.
            if (segment is "." or ".." || segment.Contains("..", StringComparison.Ordinal))
            {
                error = "parent or current folder segment";
                return false;
            }
            if (!SafeSegment().IsMatch(segment))
            {
                error = $"unsafe characters in '{segment}'";
                return false;
            }
        }
        var ext = Path.GetExtension(segments[^1]);
        if (!Extensions.Contains(ext))
        {
            error = $"unsupported file type '{ext}'";
            return false;
        }
        result = new MediaAddress(address, rest, Classify(segments, ext.ToLowerInvariant()));
        error = "";
        return true;
    }

    /// <summary>The file under <paramref name="mediaRoot"/>; throws when the path would leave it.</summary>
    public string ResolveUnder(string mediaRoot)
    {
        // The root ends in a separator so that /srv/media-old/x is not taken to lie under
        // /srv/media. The test is needed besides TryParse because the record's constructor is
        // public and accepts any path.
        var root = Path.GetFullPath(mediaRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, RelativePath.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new InvalidOperationException($"{Address} resolves outside the media folder");
        return full;
    }

    /// <summary>
    /// Expects the extension in lower case. Flags are tested before panoramas, so flags/pano-x.png
    /// is a Flag. For pictures "360" counts only in a folder name, while for .mp4 it counts in the
    /// file name too.
    /// </summary>
    static MediaKind Classify(string[] segments, string ext)
    {
        var name = segments[^1].ToLowerInvariant();
        var folders = segments[..^1].Select(s => s.ToLowerInvariant()).ToArray();
        switch (ext)
        {
            case ".mp3":
                return MediaKind.Narration;
            case ".webm":
                return MediaKind.GuideVideo;
            case ".mp4":
                return folders.Any(f => f.Contains("360")) || name.Contains("360") ? MediaKind.Video360 : MediaKind.Video;
        }
        if (folders.Contains("flags") || name.StartsWith("flag-", StringComparison.Ordinal))
            return MediaKind.Flag;
        if (name.StartsWith("pano", StringComparison.Ordinal) || folders.Any(f => f.Contains("360")))
            return MediaKind.Panorama;
        return MediaKind.Picture;
    }
}
