/*
 * Walks JSON content for strings that start with "/media" and builds one request per media file,
 * carrying the title, text, language and keys of the records around it. ScanFolder merges layered
 * files into one view per language, then scans the remaining files singly; ScanText handles a
 * single JSON string. Both lead to Walk, which keeps a stack of the enclosing objects, and on to
 * Take, which accepts or refuses the address. All findings gather in the ScanResult passed along,
 * where the first title, text and language found are kept, so scan order matters.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelmoor.MediaGen.Content;

/// <summary>A "/media/..." string that was not taken, with where it stood and why.</summary>
public sealed record RefusedAddress(string Address, string Source, string Reason);

/// <summary>Everything the content names under /media/, merged per file.</summary>
public sealed class ScanResult
{
    /// <summary>
    /// Keyed by the address's relative path; ordinal sorting gives the same order under every
    /// culture.
    /// </summary>
    public SortedDictionary<string, MediaRequest> Requests { get; } = new(StringComparer.Ordinal);
    public List<RefusedAddress> Refused { get; } = [];
    public List<string> Warnings { get; } = [];

    /// <summary>
    /// The source is not compared, so the first place found is the one reported; the same address
    /// with a different reason is listed again.
    /// </summary>
    internal void Refuse(string address, string source, string reason)
    {
        // Layered content repeats each address once per language; one report is enough.
        if (!Refused.Any(r => r.Address == address && r.Reason == reason))
            Refused.Add(new RefusedAddress(address, source, reason));
    }

    /// <summary>
    /// A layered file is read again for each language view, so one broken file would otherwise
    /// repeat its warning per language.
    /// </summary>
    internal void Warn(string text)
    {
        if (!Warnings.Contains(text)) Warnings.Add(text);
    }
}

/// <summary>
/// Collects the media addresses of a content folder with the records around them. A folder with common/
/// is read the way the content server serves it: each language's record is common, then English, then that
/// language laid over it, matched by num. Any other JSON file is read as it stands.
/// </summary>
public static class ContentScanner
{
    const string Common = "common";
    const string English = "en";

    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>
    /// Order matters: narration joins these texts in this order, while FirstText stops at the first
    /// that is not empty.
    /// </summary>
    static readonly string[] SpokenKeys = ["short_desc", "description"];
    /// <summary>
    /// Lookup is case-sensitive, hence both "Name" and "name"; within one record the earlier key
    /// wins.
    /// </summary>
    static readonly string[] TitleKeys = ["Name", "name", "title", "business_name"];

    public static ScanResult ScanFolder(string contentRoot)
    {
        var result = new ScanResult();
        // A missing folder gives an empty result with a warning, not an exception.
        if (!Directory.Exists(contentRoot))
        {
            result.Warn($"content folder {contentRoot} does not exist");
            return result;
        }
        // ScanLayered splits these paths on '/' and compares them with names it builds itself, so
        // the separators must be uniform. Sorting fixes which record comes first, and so whose
        // title and text are kept.
        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var layered = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(Path.Combine(contentRoot, Common)))
            layered = ScanLayered(contentRoot, files, result);
        // Left over are files in the root, files nested deeper than one folder, and files in
        // folders not taken as a language. Scanning a layered file again here would read it
        // without the layers beneath it.
        foreach (var rel in files.Where(f => !layered.Contains(f)))
        {
            if (Read(Path.Combine(contentRoot, rel), rel, result) is { } node)
                ScanNode(node, rel, Languages.FromContentPath(rel), result);
        }
        return result;
    }

    /// <summary>Scans every language's merged view; returns the files it used.</summary>
    static HashSet<string> ScanLayered(string root, List<string> files, ScanResult result)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var languages = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            // Only "folder/file.json" counts: ga/pois.json can add ga, while ga/old/pois.json adds
            // nothing.
            var parts = f.Split('/');
            if (parts.Length == 2 && parts[0] != Common && Languages.IsKnown(parts[0])) languages.Add(parts[0]);
        }
        // This list can add languages that have no folder of their own. If it is missing or
        // unreadable, a warning is recorded and the folder names alone decide.
        if (Read(Path.Combine(root, Common, "language.json"), $"{Common}/language.json", result) is JsonArray list)
        {
            foreach (var lang in list.OfType<JsonObject>())
                if (lang["isocode"] is JsonValue v && v.TryGetValue<string>(out var iso) && IsPlainCode(iso)) languages.Add(iso);
        }
        languages.Add(English);

        // File names are pooled over the folders, so common/pois.json, en/pois.json and
        // ga/pois.json give one endpoint, pois.json, and a file present in only one layer is still
        // scanned.
        var endpoints = files.Select(f => f.Split('/'))
            .Where(p => p.Length == 2 && (p[0] == Common || languages.Contains(p[0])))
            .Select(p => p[1]).ToHashSet(StringComparer.Ordinal);
        foreach (var endpoint in endpoints.Order(StringComparer.Ordinal))
        {
            // English first, so titles and subject words are read in the language the keywords are in.
            foreach (var lang in languages.OrderBy(l => l == English ? 0 : 1).ThenBy(l => l, StringComparer.Ordinal))
            {
                JsonNode? merged = null;
                // Lowest layer first, as later ones overwrite. Distinct keeps English from being
                // laid over itself: en gets common, en; ga gets common, en, ga.
                foreach (var layer in new[] { Common, English, lang }.Distinct())
                {
                    var rel = $"{layer}/{endpoint}";
                    if (!files.Contains(rel)) continue;
                    // Marked before reading, so a file that fails to parse is not tried again by
                    // ScanFolder.
                    used.Add(rel);
                    if (Read(Path.Combine(root, layer, endpoint), rel, result) is { } node)
                    {
                        // Another language speaks only its own words: English texts under it would be read in its voice.
                        if (layer == English && lang != English) node = WithoutKeys(node, SpokenKeys);
                        merged = merged == null ? node : Overlay(merged, node);
                    }
                }
                // The source names the view, so "es/pois.json" can be recorded even when only
                // common and English files exist.
                if (merged != null) ScanNode(merged, $"{lang}/{endpoint}", lang, result);
            }
        }
        return used;
    }

    /// <summary>
    /// Removes the keys in place at every depth and returns the same node. Each Read parses a fresh
    /// tree, so other views are unaffected; a cached tree would lose its English texts for good.
    /// </summary>
    static JsonNode WithoutKeys(JsonNode node, string[] keys)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var k in keys) o.Remove(k);
                foreach (var (_, v) in o.ToList()) if (v != null) WithoutKeys(v, keys);
                break;
            case JsonArray a:
                foreach (var v in a) if (v != null) WithoutKeys(v, keys);
                break;
        }
        return node;
    }

    /// <summary>
    /// The code becomes a folder name in a path, so only 2 to 8 lowercase ASCII letters pass;
    /// "pt-br" is left out without a warning.
    /// </summary>
    static bool IsPlainCode(string s) => s.Length is >= 2 and <= 8 && s.All(char.IsAsciiLetterLower);

    /// <summary>Lays <paramref name="top"/> over <paramref name="bottom"/>: objects key by key, lists of records by num (else by position).</summary>
    internal static JsonNode Overlay(JsonNode bottom, JsonNode top)
    {
        switch (bottom, top)
        {
            case (JsonObject b, JsonObject t):
            {
                var merged = (JsonObject)b.DeepClone();
                // A null on top overwrites the value below, whereas a null list item is skipped.
                // Values are cloned because a JsonNode can have only one parent.
                foreach (var (key, value) in t)
                    merged[key] = value == null ? null : merged[key] is { } existing ? Overlay(existing, value) : value.DeepClone();
                return merged;
            }
            case (JsonArray b, JsonArray t):
            {
                var merged = (JsonArray)b.DeepClone();
                for (int i = 0; i < t.Count; i++)
                {
                    var item = t[i];
                    if (item == null) continue;
                    // With nums 1, 2 below and 2, 3 on top, record 2 is overlaid where it stands
                    // and 3 is appended, giving 1, 2, 3. Items without a num pair up by index
                    // instead.
                    JsonNode? match = null;
                    if (item is JsonObject o && NumOf(o) is { } num)
                        match = merged.OfType<JsonObject>().FirstOrDefault(m => NumOf(m) == num);
                    else if (i < merged.Count)
                        match = merged[i];
                    if (match == null)
                    {
                        merged.Add(item.DeepClone());
                    }
                    else
                    {
                        int at = merged.IndexOf(match);
                        merged[at] = Overlay(match, item);
                    }
                }
                return merged;
            }
            default:
                // Plain values and mismatched types are not merged: the top one replaces the
                // bottom one whole.
                return top.DeepClone();
        }
    }

    /// <summary>
    /// The string "3" and the number 3 both give "3", so layers may write num either way. A missing
    /// or null num gives null, which means matching by position.
    /// </summary>
    static string? NumOf(JsonObject o) => o["num"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : o["num"]?.ToJsonString();

    /// <summary>
    /// Null means there is nothing to scan: either the file failed, with a warning, or it holds
    /// just the JSON literal null.
    /// </summary>
    static JsonNode? Read(string path, string rel, ScanResult result)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: Options);
        }
        catch (JsonException e)
        {
            result.Warn($"{rel}: not valid JSON, skipped ({e.Message})");
        }
        catch (IOException e)
        {
            result.Warn($"{rel}: cannot read ({e.Message})");
        }
        return null;
    }

    /// <summary>Adds the media of one content file; <paramref name="source"/> is its path relative to the content folder.</summary>
    public static void ScanText(string json, string source, ScanResult result)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException e)
        {
            result.Warn($"{source}: not valid JSON, skipped ({e.Message})");
            return;
        }
        if (node != null) ScanNode(node, source, Languages.FromContentPath(source), result);
    }

    static void ScanNode(JsonNode node, string source, string? language, ScanResult result) =>
        Walk(node, null, [], source, language, result);

    /// <summary>
    /// The last entry of owners is the nearest enclosing object. Each object is pushed before its
    /// values are visited and popped afterwards, so siblings never see each other as owners.
    /// </summary>
    static void Walk(JsonNode? node, string? key, List<JsonObject> owners, string source, string? language, ScanResult result)
    {
        switch (node)
        {
            case JsonObject obj:
                owners.Add(obj);
                foreach (var (k, v) in obj) Walk(v, k, owners, source, language, result);
                owners.RemoveAt(owners.Count - 1);
                break;
            case JsonArray arr:
                // Items keep the list's own key: a string inside "images": [...] is recorded under
                // "images".
                foreach (var item in arr) Walk(item, key, owners, source, language, result);
                break;
            case JsonValue v when v.TryGetValue<string>(out var text) && text.StartsWith("/media", StringComparison.Ordinal):
                Take(text, key, owners, source, language, result);
                break;
        }
    }

    static void Take(string value, string? key, List<JsonObject> owners, string source, string? fileLanguage, ScanResult result)
    {
        if (!MediaAddress.TryParse(value, out var address, out var reason))
        {
            result.Refuse(value, source, reason);
            return;
        }
        // A new request is not stored until one of the accepting exits below, so a refused
        // narration leaves no half-filled entry.
        bool isNew = !result.Requests.TryGetValue(address!.RelativePath, out var request);
        request ??= new MediaRequest(address);
        if (key != null) request.Keys.Add(key);
        request.Sources.Add(source);
        // Keys and sources grow with each mention, but title and text stay as first found.
        request.OwnerTitle ??= FirstText(owners, TitleKeys);
        request.OwnerText ??= FirstText(owners, SpokenKeys, cleaned: true);
        if (address.Kind != MediaKind.Narration)
        {
            if (isNew) result.Requests.Add(address.RelativePath, request);
            return;
        }

        var pathLanguage = NarrationLanguage(address);
        // Another language's narration inherited by this language's record: it speaks its own record's text.
        bool inherited = pathLanguage != null && fileLanguage != null && pathLanguage != fileLanguage;
        // The folder in the address outranks the content file: an address under audio/en named by
        // es/pois.json is English.
        var language = pathLanguage ?? fileLanguage ?? request.Language;
        if (language == null)
        {
            if (isNew) result.Refuse(value, source, "narration has no language (no isocode folder, no language in the content file's path)");
            return;
        }
        request.Language ??= language;
        // Stored without a spoken text from this view; when the language's own record turns up,
        // the code below fills it in.
        if (inherited)
        {
            if (isNew) result.Requests.Add(address.RelativePath, request);
            return;
        }

        // The nearest record that has something to say owns the narration: its short text, then its story.
        var spoken = AllText(owners, SpokenKeys);
        if (string.IsNullOrEmpty(spoken))
        {
            spoken = FirstText(owners, TitleKeys, cleaned: true);
            if (!string.IsNullOrEmpty(spoken))
                result.Warn($"{value} ({source}): record has no short_desc or description; speaking its title");
        }
        if (string.IsNullOrEmpty(spoken))
        {
            // Refused only while no earlier record has supplied a text; a textless repeat leaves
            // the earlier one in place.
            if (request.SpokenText == null) result.Refuse(value, source, "narration's record has no text to speak");
            if (isNew && request.SpokenText == null) return;
        }
        else if (request.SpokenText != null && request.SpokenText != spoken)
        {
            result.Warn($"{value}: records disagree on the text to speak; using the first ({request.Sources.First()})");
        }
        else
        {
            request.SpokenText ??= spoken;
        }
        if (isNew) result.Requests.Add(address.RelativePath, request);
    }

    static string? NarrationLanguage(MediaAddress address)
    {
        var folders = address.Folders;
        int audio = Array.FindIndex(folders, f => f.Equals("audio", StringComparison.OrdinalIgnoreCase));
        // The folder right after "audio" is preferred, even if an earlier folder is also a known
        // language; failing that, the first known folder counts.
        if (audio >= 0 && audio + 1 < folders.Length && Languages.IsKnown(folders[audio + 1]))
            return folders[audio + 1].ToLowerInvariant();
        var known = folders.FirstOrDefault(Languages.IsKnown);
        return known?.ToLowerInvariant();
    }

    /// <summary>The first non-empty text under one of <paramref name="keys"/>, from the nearest record outwards.</summary>
    /// <summary>The cleaned texts of <paramref name="keys"/> of the nearest record that has any, joined by a space.</summary>
    static string? AllText(List<JsonObject> owners, string[] keys)
    {
        // Texts of different records are never mixed: the search moves outwards only when the
        // nearer record has none of the keys filled.
        for (int i = owners.Count - 1; i >= 0; i--)
        {
            var texts = keys.Select(k => owners[i][k] is JsonValue v && v.TryGetValue<string>(out var raw) ? TextCleaner.StripHtml(raw) : "")
                .Where(t => t.Length > 0).ToList();
            if (texts.Count > 0) return string.Join(" ", texts);
        }
        return null;
    }

    /// <summary>
    /// Tries all keys on the nearest record before moving outwards, so an image object without a
    /// title takes the one of the record around it. Values that are not strings, or are blank, are
    /// passed over.
    /// </summary>
    static string? FirstText(List<JsonObject> owners, string[] keys, bool cleaned = false)
    {
        for (int i = owners.Count - 1; i >= 0; i--)
        {
            foreach (var k in keys)
            {
                if (owners[i][k] is JsonValue v && v.TryGetValue<string>(out var raw))
                {
                    var text = cleaned ? TextCleaner.StripHtml(raw) : raw.Trim();
                    if (!string.IsNullOrEmpty(text)) return text;
                }
            }
        }
        return null;
    }
}
