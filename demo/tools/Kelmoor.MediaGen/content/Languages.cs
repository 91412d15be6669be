/*
 * Holds the table of guide languages with their voices, and works out from a path which language a
 * content file is in.
 */
namespace Kelmoor.MediaGen.Content;

/// <summary>The six guide languages: content isocode to espeak-ng voice.</summary>
public static class Languages
{
    /// <summary>
    /// Codes match in any letter case.
    /// </summary>
    static readonly Dictionary<string, string> Voices = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "en-gb",
        ["es"] = "es",
        ["de"] = "de",
        ["ga"] = "ga",
        ["it"] = "it",
        ["pl"] = "pl",
    };

    public static IEnumerable<string> Codes => Voices.Keys;

    public static bool IsKnown(string? code) => code != null && Voices.ContainsKey(code);

    /// <summary>
    /// Throws for an unknown code, so callers check with IsKnown or be ready for the exception.
    /// </summary>
    public static string VoiceFor(string code) =>
        Voices.TryGetValue(code, out var voice) ? voice : throw new ArgumentException($"no voice for language '{code}'");

    /// <summary>The language a content file belongs to, from a folder or a name token ("ga/pois.json", "pois.ga.json").</summary>
    public static string? FromContentPath(string relativePath)
    {
        var parts = relativePath.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Folders are tried before the file name, so ga/pois.en.json gives ga. The last part is
        // left out here because it is the file.
        for (int i = 0; i < parts.Length - 1; i++)
            if (IsKnown(parts[i])) return parts[i].ToLowerInvariant();
        if (parts.Length == 0) return null;
        var stem = Path.GetFileNameWithoutExtension(parts[^1]);
        // The extension is already gone: pois.ga.json is split into pois and ga, and guide-it.json
        // into guide and it.
        foreach (var token in stem.Split('.', '_', '-'))
            if (IsKnown(token)) return token.ToLowerInvariant();
        return null;
    }
}
