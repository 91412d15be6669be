namespace Kelmoor.MediaGen.Content;

/// <summary>One media file that the content names, with what the records around it say about it.</summary>
public sealed class MediaRequest(MediaAddress address)
{
    public MediaAddress Address { get; } = address;

    /// <summary>Language of a narration (from its folder, else its content file); null for the others.</summary>
    public string? Language { get; internal set; }

    /// <summary>What a narration speaks: the owning record's short text, tags stripped.</summary>
    public string? SpokenText { get; internal set; }

    /// <summary>The owning record's name or title, used to pick a subject when the file name says little.</summary>
    public string? OwnerTitle { get; internal set; }

    /// <summary>The owning record's short text, tags stripped: hints at material and setting.</summary>
    public string? OwnerText { get; internal set; }

    /// <summary>The JSON keys that hold this address ("thumbnail", "cover_image", ...).</summary>
    public SortedSet<string> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>Content files (relative to the content folder) that name it.</summary>
    public SortedSet<string> Sources { get; } = new(StringComparer.Ordinal);

    /// <summary>Only ever used as a thumbnail, so a small picture serves.</summary>
    public bool ThumbnailOnly =>
        Address.FileName.Contains("thumb", StringComparison.OrdinalIgnoreCase)
        || (Keys.Count > 0 && Keys.All(k => k.Contains("thumb", StringComparison.OrdinalIgnoreCase)));

    public override string ToString() => $"{Address.Kind} {Address.Address}";
}
