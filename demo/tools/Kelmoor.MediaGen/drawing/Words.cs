namespace Kelmoor.MediaGen.Drawing;

/// <summary>
/// Matching subject words by whole token (a key of four letters or more also matches a longer word it
/// begins, so "oak" needs "oaks" spelled out but "cutter" finds "cutters"). Substrings would misread
/// "walkthrough" as "walk" or "forest" as "rest".
/// </summary>
public static class Words
{
    /// <summary>Separates the file name's words from the record's title and text that follow them.</summary>
    public const string Separator = "|";

    public static string[] Tokens(string words) => words.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Only the file name's words: what the picture itself is said to be.</summary>
    public static string Stem(string words)
    {
        int bar = words.IndexOf(Separator, StringComparison.Ordinal);
        return bar < 0 ? words : words[..bar];
    }

    static bool Matches(string token, string key) =>
        token == key || (key.Length >= 4 && token.StartsWith(key, StringComparison.Ordinal));

    public static bool Has(string words, params string[] keys)
    {
        foreach (var t in Tokens(words))
            foreach (var k in keys)
                if (Matches(t, k)) return true;
        return false;
    }

    /// <summary>The value of the earliest word that any row of the table names.</summary>
    public static T? First<T>(string words, IEnumerable<(string[] Keys, T Value)> table) where T : struct
    {
        var rows = table.ToList();
        foreach (var t in Tokens(words))
            foreach (var (keys, value) in rows)
                if (keys.Any(k => Matches(t, k))) return value;
        return null;
    }

    public static T? FirstRef<T>(string words, IEnumerable<(string[] Keys, T Value)> table) where T : class
    {
        var rows = table.ToList();
        foreach (var t in Tokens(words))
            foreach (var (keys, value) in rows)
                if (keys.Any(k => Matches(t, k))) return value;
        return null;
    }

    /// <summary>True when the words date the picture before living memory of colour photography.</summary>
    public static bool Vintage(string words)
    {
        foreach (var t in Tokens(Stem(words)))
        {
            if (t is "old" or "archive" or "photo" or "sepia" or "memories" or "historic") return true;
            var digits = t.TrimEnd('s');
            if (digits.Length == 4 && int.TryParse(digits, out int year) && year is >= 1800 and < 1970) return true;
        }
        return false;
    }
}
