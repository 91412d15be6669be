using System.Text.Json;

namespace Kelmoor.Platform;

/// <summary>A localised string table: for each key, one text per locale code.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, Dictionary<string, string>> _entries = new(StringComparer.Ordinal);

    public StringTable(string name) => Name = name;

    public string Name { get; }

    public IEnumerable<string> Keys => _entries.Keys;

    public void Set(string key, string localeCode, string text)
    {
        if (!_entries.TryGetValue(key, out var byLocale))
        {
            byLocale = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            _entries[key] = byLocale;
        }
        byLocale[localeCode] = text;
    }

    /// <summary>The text of a key in one locale, or null when that entry is missing or empty.</summary>
    public string? Get(string key, string localeCode) =>
        _entries.TryGetValue(key, out var byLocale) && byLocale.TryGetValue(localeCode, out var t) && t.Length > 0 ? t : null;

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>Reads a table from JSON of the form { "Key": { "en": "…", "de": "…" }, … }.</summary>
    public static StringTable FromJson(string name, string json)
    {
        var table = new StringTable(name);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"String table {name} must be a JSON object.");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"Entry {entry.Name} of table {name} must be an object of locale texts.");
            foreach (var text in entry.Value.EnumerateObject())
            {
                if (text.Value.ValueKind != JsonValueKind.String) throw new FormatException($"Entry {entry.Name}/{text.Name} of table {name} must be a string.");
                table.Set(entry.Name, text.Name, text.Value.GetString()!);
            }
        }
        return table;
    }
}
