/*
 * Loads a content folder into memory once and then answers lookups from it. Load reads the
 * language list, picks the fallback language, then has LoadList and LoadMaster fill one dictionary
 * that Data reads by file or api name plus isocode. For a list, copies of the common records are
 * overlaid by MergeList and MergeRecord, then Shape rebuilds them to the schema's keys. Problems
 * are gathered in one list passed down through the helpers, so a single ContentException can
 * report many of them, and a store is returned only when that list stays empty.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer;

/// <summary>One language the server publishes.</summary>
public sealed record ContentLanguage(string Num, string Name, string IsoCode);

/// <summary>Content that cannot be served: every problem found, with its file.</summary>
public sealed class ContentException(IReadOnlyList<string> problems)
    : Exception("The content folder has problems:\n  " + string.Join("\n  ", problems))
{
    /// <summary>
    /// The same list feeds the exception message, one indented line per problem, so callers can
    /// print Message or walk the entries.
    /// </summary>
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// The demo content, merged and shaped per language. The folder holds common/ (fields that are the same in
/// every language: ids, coordinates, media, contacts, dates) and one folder per isocode with the texts, keyed
/// by num; a language's record is common, then English, then that language laid over it.
/// </summary>
public sealed class ContentStore
{
    /// <summary>
    /// Holds finished payloads, filled while Load runs. File is the endpoint's file name without
    /// ".json", or the api name for the parts of master.json ("about_us", "about_app",
    /// "share_text").
    /// </summary>
    private readonly Dictionary<(string File, string Iso), JsonNode> _data = new();

    private ContentStore(string root, IReadOnlyList<ContentLanguage> languages, ContentLanguage english)
    {
        Root = root;
        Languages = languages;
        English = english;
    }

    public string Root { get; }

    /// <summary>Languages in server order (language.php).</summary>
    public IReadOnlyList<ContentLanguage> Languages { get; }

    /// <summary>The language served when a request names none or an unknown one.</summary>
    public ContentLanguage English { get; }

    /// <summary>The language for a lang_id query value: its num, or English when it names none.</summary>
    public ContentLanguage ResolveLanguage(string? langId)
    {
        // A null langId stays null here and matches no language, because Load refuses an empty
        // num; the lookup then falls back to English. Surrounding blanks are ignored, so " 2 "
        // finds num "2".
        var id = langId?.Trim();
        return Languages.FirstOrDefault(l => l.Num == id) ?? English;
    }

    /// <summary>The "data" payload of a list endpoint (by content file name) or of a master.php api.</summary>
    public JsonNode? Data(string file, ContentLanguage language) =>
        _data.TryGetValue((file, language.IsoCode), out var node) ? node : null;

    /// <summary>
    /// Either returns a complete store or throws ContentException. The languages must be known
    /// first, since both loaders loop over them and use their isocodes as folder names.
    /// </summary>
    public static ContentStore Load(string root)
    {
        var problems = new List<string>();
        var common = Path.Combine(root, "common");
        // Thrown at once instead of being collected: without common/ there is no language list,
        // and nothing after this point could run.
        if (!Directory.Exists(common))
            throw new ContentException([$"{common}: folder missing"]);

        var languageFile = Path.Combine(common, "language.json");
        var languageNodes = ReadArray(languageFile, problems);
        var languages = new List<ContentLanguage>();
        foreach (var node in languageNodes)
        {
            if (node is not JsonObject o)
                continue;
            var num = Text(o, "num");
            var iso = Text(o, "isocode");
            // The isocode is used as a folder name under the root, so separators and dots are
            // refused: "en" passes, "../en" does not. Text returns "" for a value that is not a
            // string, so a num written as the number 1 is reported here too.
            if (num.Length == 0 || iso.Length == 0 || iso.IndexOfAny(['/', '\\', '.']) >= 0)
            {
                problems.Add($"{languageFile}: a language needs a num and a plain isocode ({o.ToJsonString()})");
                continue;
            }
            // A duplicate is reported but still added, so the remaining files are checked as well;
            // the recorded problem makes Load throw at the end.
            if (languages.Any(l => l.Num == num || l.IsoCode == iso))
                problems.Add($"{languageFile}: language num {num} / isocode {iso} appears twice");
            languages.Add(new ContentLanguage(num, Text(o, "name"), iso));
        }
        // Stops here because the fallback choice below ends in languages[0], which needs at least
        // one entry.
        if (languages.Count == 0)
        {
            problems.Add($"{languageFile}: no languages");
            throw new ContentException(problems);
        }
        // Tried in order: isocode "en", then the name "English" in any letter case, then the first
        // language listed. With only "de" and "fr" in the file, "de" becomes the fallback and its
        // folder supplies the middle layer for both.
        var english = languages.FirstOrDefault(l => l.IsoCode == "en")
            ?? languages.FirstOrDefault(l => string.Equals(l.Name, "English", StringComparison.OrdinalIgnoreCase))
            ?? languages[0];

        var store = new ContentStore(root, languages, english);
        foreach (var endpoint in ContentSchema.ListEndpoints)
            store.LoadList(endpoint, problems);
        store.LoadMaster(problems);

        // The English overlay is merged again for each language, so one bad element in it is
        // reported once per language with identical text; Distinct folds those into one line.
        if (problems.Count > 0)
            throw new ContentException(problems.Distinct().ToList());
        return store;
    }

    /// <summary>
    /// Builds one payload per language for one endpoint. Both the common file and an overlay may be
    /// absent; without either, the payload is an empty list. Needs an entry in
    /// ContentSchema.Records for the endpoint's record name, or the lookup throws.
    /// </summary>
    private void LoadList(ListEndpoint endpoint, List<string> problems)
    {
        var shape = ContentSchema.Records[endpoint.Record];
        var fileName = endpoint.File + ".json";
        var commonFile = Path.Combine(Root, "common", fileName);
        var baseList = File.Exists(commonFile) ? ReadArray(commonFile, problems) : [];
        var englishOverlay = ReadOverlay(English, fileName, problems);

        foreach (var language in Languages)
        {
            // Merging changes the target in place, so each language starts from its own copy;
            // without it, one language's texts would leak into the next.
            var merged = (JsonArray)baseList.DeepClone();
            if (englishOverlay is not null)
                MergeList(merged, englishOverlay, shape, Path.Combine(Root, English.IsoCode, fileName), problems);
            // English already had its overlay applied above, so it is skipped here. The language's
            // own layer must come last, because later values win.
            if (language != English && ReadOverlay(language, fileName, problems) is { } overlay)
                MergeList(merged, overlay, shape, Path.Combine(Root, language.IsoCode, fileName), problems);

            var shaped = new JsonArray();
            // Shaping runs only after the merging, so unknown keys and wrong types are caught
            // whichever layer they came from. Top-level records have no parent, hence the empty
            // parentNum.
            foreach (var record in merged)
                shaped.Add(Shape(record, shape, parentNum: "", language, $"{fileName} ({language.IsoCode})", problems));
            _data[(endpoint.File, language.IsoCode)] = shaped;
        }
    }

    /// <summary>
    /// Handles master.json, which is one object and not a list. It is merged like the lists, then
    /// split into separate entries, one per api, for Data to find.
    /// </summary>
    private void LoadMaster(List<string> problems)
    {
        var commonFile = Path.Combine(Root, "common", "master.json");
        var baseNode = File.Exists(commonFile) ? ReadObject(commonFile, problems) : new JsonObject();
        var englishOverlay = ReadOverlayObject(English, "master.json", problems);
        var share = ContentSchema.Records["ShareWithOther"];

        foreach (var language in Languages)
        {
            var merged = (JsonObject)baseNode.DeepClone();
            // The array order is the layering order: English first, then the language itself. The
            // second slot is null for English so that its file is not applied twice.
            foreach (var overlay in new[] { englishOverlay, language == English ? null : ReadOverlayObject(language, "master.json", problems) })
            {
                if (overlay is null)
                    continue;
                foreach (var (key, value) in overlay)
                {
                    // share_text is merged key by key, so an overlay that holds only the text
                    // keeps the link from the layer below. Other keys are replaced whole.
                    if (key == "share_text" && value is JsonObject shareOverlay && merged[key] is JsonObject shareBase)
                    {
                        foreach (var (k, v) in shareOverlay)
                            shareBase[k] = v?.DeepClone();
                    }
                    else
                    {
                        merged[key] = value?.DeepClone();
                    }
                }
            }

            var where = $"master.json ({language.IsoCode})";
            // Checked on the merged object, so a misspelt key is found in whichever layer it
            // stands.
            foreach (var key in merged.Select(p => p.Key))
                if (!ContentSchema.MasterApis.Contains(key))
                    problems.Add($"{where}: unknown key \"{key}\"");
            foreach (var api in new[] { "about_us", "about_app" })
            {
                var value = merged[api];
                // A missing or null text is allowed and served as "". Another kind of value is a
                // problem; "" is stored for it only so that checking can go on.
                if (value is not null && value.GetValueKind() != JsonValueKind.String)
                    problems.Add($"{where}: \"{api}\" must be a string");
                _data[(api, language.IsoCode)] = JsonValue.Create(value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "");
            }
            var shareNode = merged["share_text"];
            // Shape turns the object into exactly the schema's keys; when there is no object, both
            // strings are served empty so that the reply keeps its form.
            _data[("share_text", language.IsoCode)] = shareNode is JsonObject
                ? Shape(shareNode, share, "", language, where, problems)
                : new JsonObject { ["share_text"] = "", ["share_link"] = "" };
        }
    }

    /// <summary>
    /// Null means the language has no such file, which is allowed. A file that exists but cannot be
    /// used gives an empty array and a recorded problem instead.
    /// </summary>
    private JsonArray? ReadOverlay(ContentLanguage language, string fileName, List<string> problems)
    {
        var file = Path.Combine(Root, language.IsoCode, fileName);
        return File.Exists(file) ? ReadArray(file, problems) : null;
    }

    private JsonObject? ReadOverlayObject(ContentLanguage language, string fileName, List<string> problems)
    {
        var file = Path.Combine(Root, language.IsoCode, fileName);
        return File.Exists(file) ? ReadObject(file, problems) : null;
    }

    /// <summary>Lays overlay records onto base records with the same num; records new to the base are appended.</summary>
    private static void MergeList(JsonArray target, JsonArray overlay, RecordShape shape, string file, List<string> problems)
    {
        // With base nums "1" and "2", an overlay of "2" and "9" changes the second record and
        // appends "9" as the third. Base records the overlay leaves out stay as they are, and the
        // base order is kept.
        for (var i = 0; i < overlay.Count; i++)
        {
            if (overlay[i] is not JsonObject item)
            {
                problems.Add($"{file}: element {i} is not an object");
                continue;
            }
            JsonObject? match = null;
            // Matching by num lets an overlay list its records in any order. Where the record type
            // has no num, or the item gives none, position decides instead: element 0 is laid over
            // element 0.
            if (shape.Keys.Contains("num") && item["num"] is not null)
            {
                var num = Text(item, "num");
                match = target.OfType<JsonObject>().FirstOrDefault(o => Text(o, "num") == num);
            }
            else if (i < target.Count)
            {
                match = target[i] as JsonObject;
            }

            // A JSON node can have only one parent, so the item must be cloned before it joins
            // another array; the English overlay is also reused for the next language.
            if (match is null)
                target.Add(item.DeepClone());
            else
                MergeRecord(match, item, shape, file, problems);
        }
    }

    private static void MergeRecord(JsonObject target, JsonObject overlay, RecordShape shape, string file, List<string> problems)
    {
        foreach (var (key, value) in overlay)
        {
            // Nested lists are merged element by element only when both sides hold arrays. In
            // other cases the overlay's value replaces the target's, and an explicit null wipes
            // it, which Shape later turns into an empty string or list.
            if (shape.Lists.TryGetValue(key, out var elementRecord) && value is JsonArray list && target[key] is JsonArray baseList)
                MergeList(baseList, list, ContentSchema.Records[elementRecord], file, problems);
            else
                target[key] = value?.DeepClone();
        }
    }

    /// <summary>Exactly the record's keys in order, every scalar a string, lists shaped element by element.</summary>
    private static JsonObject Shape(JsonNode? node, RecordShape shape, string parentNum, ContentLanguage language,
        string where, List<string> problems)
    {
        var result = new JsonObject();
        if (node is not JsonObject source)
        {
            problems.Add($"{where}: a {shape.Name} record is not an object");
            source = new JsonObject();
        }
        var num = Text(source, "num");
        var label = num.Length > 0 ? $"{where}: {shape.Name} {num}" : $"{where}: {shape.Name}";

        foreach (var (key, _) in source)
            if (!shape.Keys.Contains(key))
                problems.Add($"{label}: unknown key \"{key}\"");

        // Walking the schema's keys, not the source's, fixes the output order and gives absent
        // fields a value, so a client finds the same keys in each record of a type.
        foreach (var key in shape.Keys)
        {
            var value = source[key];
            if (shape.Lists.TryGetValue(key, out var elementRecord))
            {
                var list = new JsonArray();
                if (value is JsonArray items)
                {
                    // The element receives this record's num as its parentNum and this label as
                    // its prefix, so a problem deep in a list names the records that lead to it.
                    foreach (var item in items)
                        list.Add(Shape(item, ContentSchema.Records[elementRecord], num, language, label, problems));
                }
                else if (value is not null)
                {
                    problems.Add($"{label}: \"{key}\" must be a list");
                }
                result[key] = list;
                continue;
            }

            string text;
            if (value is null)
                text = "";
            else if (value.GetValueKind() == JsonValueKind.String)
                text = value.GetValue<string>();
            else
            {
                problems.Add($"{label}: \"{key}\" must be a string, not {value.ToJsonString()}");
                text = "";
            }

            // Only blank values are filled in, so a value written in the content wins. An element
            // nested in the record with num "3" gets "3" in its parent key when the schema names
            // one, and lang_id becomes the num of the language being built.
            if (text.Length == 0)
            {
                if (key == "lang_id")
                    text = language.Num;
                else if (ContentSchema.ParentKeys.TryGetValue(shape.Name, out var parentKey) && parentKey == key)
                    text = parentNum;
            }
            result[key] = text;
        }
        return result;
    }

    /// <summary>
    /// Returns "" for a missing key, a null or a value that is not a string, so callers test the
    /// length and need no null check.
    /// </summary>
    private static string Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    /// <summary>
    /// Null comes from a failed read, already recorded by Read, or from a file holding the literal
    /// null; both count as an empty list.
    /// </summary>
    private static JsonArray ReadArray(string file, List<string> problems) =>
        Read(file, problems) switch
        {
            JsonArray a => a,
            null => [],
            _ => Fail<JsonArray>(file, "must hold a JSON array", problems, []),
        };

    private static JsonObject ReadObject(string file, List<string> problems) =>
        Read(file, problems) switch
        {
            JsonObject o => o,
            null => new JsonObject(),
            _ => Fail(file, "must hold a JSON object", problems, new JsonObject()),
        };

    /// <summary>
    /// Records the problem and hands back the fallback, so that a switch arm can do both in one
    /// expression.
    /// </summary>
    private static T Fail<T>(string file, string message, List<string> problems, T fallback)
    {
        problems.Add($"{file}: {message}");
        return fallback;
    }

    /// <summary>
    /// Content files may contain comments and trailing commas. Parse and access errors become a
    /// problem entry and a null result, so loading goes on to the next file.
    /// </summary>
    private static JsonNode? Read(string file, List<string> problems)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"{file}: {e.Message}");
            return null;
        }
    }
}
