using System.Text.Json;

namespace Kelmoor.MediaGen.Content;

/// <summary>A "/media/..." string that was not taken, with where it stood and why.</summary>
public sealed record RefusedAddress(string Address, string Source, string Reason);

/// <summary>Everything the content names under /media/, merged per file.</summary>
public sealed class ScanResult
{
    public SortedDictionary<string, MediaRequest> Requests { get; } = new(StringComparer.Ordinal);
    public List<RefusedAddress> Refused { get; } = [];
    public List<string> Warnings { get; } = [];
}

/// <summary>Walks every JSON file under a content folder and collects the media addresses with their records.</summary>
public static class ContentScanner
{
    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    static readonly string[] SpokenKeys = ["short_desc", "description"];
    static readonly string[] TitleKeys = ["Name", "name", "title", "business_name"];

    public static ScanResult ScanFolder(string contentRoot)
    {
        var result = new ScanResult();
        if (!Directory.Exists(contentRoot))
        {
            result.Warnings.Add($"content folder {contentRoot} does not exist");
            return result;
        }
        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var rel in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(Path.Combine(contentRoot, rel));
            }
            catch (IOException e)
            {
                result.Warnings.Add($"{rel}: cannot read ({e.Message})");
                continue;
            }
            ScanText(text, rel, result);
        }
        return result;
    }

    /// <summary>Adds the media of one content file; <paramref name="source"/> is its path relative to the content folder.</summary>
    public static void ScanText(string json, string source, ScanResult result)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            result.Warnings.Add($"{source}: not valid JSON, skipped ({e.Message})");
            return;
        }
        using (doc)
        {
            var fileLanguage = Languages.FromContentPath(source);
            var owners = new List<JsonElement>();
            Walk(doc.RootElement, null, owners, source, fileLanguage, result);
        }
    }

    static void Walk(JsonElement element, string? key, List<JsonElement> owners, string source, string? fileLanguage, ScanResult result)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                owners.Add(element);
                foreach (var prop in element.EnumerateObject())
                    Walk(prop.Value, prop.Name, owners, source, fileLanguage, result);
                owners.RemoveAt(owners.Count - 1);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Walk(item, key, owners, source, fileLanguage, result);
                break;
            case JsonValueKind.String:
                var value = element.GetString()!;
                if (value.StartsWith("/media", StringComparison.Ordinal))
                    Take(value, key, owners, source, fileLanguage, result);
                break;
        }
    }

    static void Take(string value, string? key, List<JsonElement> owners, string source, string? fileLanguage, ScanResult result)
    {
        if (!MediaAddress.TryParse(value, out var address, out var reason))
        {
            result.Refused.Add(new RefusedAddress(value, source, reason));
            return;
        }
        if (!result.Requests.TryGetValue(address!.RelativePath, out var request))
        {
            request = new MediaRequest(address);
            result.Requests.Add(address.RelativePath, request);
        }
        if (key != null) request.Keys.Add(key);
        request.Sources.Add(source);
        request.OwnerTitle ??= FirstText(owners, TitleKeys);

        if (address.Kind != MediaKind.Narration) return;

        var language = NarrationLanguage(address) ?? fileLanguage ?? request.Language;
        if (language == null)
        {
            result.Refused.Add(new RefusedAddress(value, source, "narration has no language (no isocode folder, no language in the content file's path)"));
            result.Requests.Remove(address.RelativePath);
            return;
        }
        if (request.Language != null && request.Language != language)
            result.Warnings.Add($"{value}: named in {request.Language} and {language} content; speaking {request.Language}");
        request.Language ??= language;

        // The nearest record that has something to say owns the narration.
        var spoken = FirstText(owners, SpokenKeys, cleaned: true);
        if (string.IsNullOrEmpty(spoken))
        {
            spoken = FirstText(owners, TitleKeys, cleaned: true);
            if (!string.IsNullOrEmpty(spoken))
                result.Warnings.Add($"{value} ({source}): record has no short_desc or description; speaking its title");
        }
        if (string.IsNullOrEmpty(spoken))
        {
            if (request.SpokenText != null) return;
            result.Refused.Add(new RefusedAddress(value, source, "narration's record has no text to speak"));
            result.Requests.Remove(address.RelativePath);
            return;
        }
        if (request.SpokenText != null && request.SpokenText != spoken)
            result.Warnings.Add($"{value}: records disagree on the text to speak; using the first ({request.Sources.First()})");
        request.SpokenText ??= spoken;
    }

    static string? NarrationLanguage(MediaAddress address)
    {
        var folders = address.Folders;
        int audio = Array.FindIndex(folders, f => f.Equals("audio", StringComparison.OrdinalIgnoreCase));
        if (audio >= 0 && audio + 1 < folders.Length && Languages.IsKnown(folders[audio + 1]))
            return folders[audio + 1].ToLowerInvariant();
        var known = folders.FirstOrDefault(Languages.IsKnown);
        return known?.ToLowerInvariant();
    }

    /// <summary>The first non-empty text under one of <paramref name="keys"/>, from the nearest record outwards.</summary>
    static string? FirstText(List<JsonElement> owners, string[] keys, bool cleaned = false)
    {
        for (int i = owners.Count - 1; i >= 0; i--)
        {
            foreach (var k in keys)
            {
                if (owners[i].TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.String)
                {
                    var text = cleaned ? TextCleaner.StripHtml(v.GetString()) : v.GetString()?.Trim();
                    if (!string.IsNullOrEmpty(text)) return text;
                }
            }
        }
        return null;
    }
}
