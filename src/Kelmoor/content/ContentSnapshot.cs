using System.Text.Json;
using System.Text.Json.Nodes;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The replies of the last complete reload, one file per list and language under {P}/Snapshot, so that a start without
/// the server can fill the store from them.</summary>
/// <remarks>Each file holds the reply text as it came, the language's num and the time of the reload; files are written to a
/// temporary name and renamed into place. A snapshot counts only when every list the first download waits for is there.</remarks>
public sealed class ContentSnapshot
{
    public const string FolderName = "Snapshot";

    /// <summary>The lists a snapshot keeps, in the order their replies are applied: address path, file name, needed for a start.</summary>
    public static readonly (string Path, string File, bool Needed)[] Lists =
    {
        (GameData.API_MENULIST, "menu", true),
        (GameData.API_LOADINGSCREEN, "loadingscreen", true),
        (GameData.API_TRAILS, "trails", true),
        (GameData.API_POIS, "pois", true),
        (GameData.API_EVENTS, "events_list", true),
        (GameData.API_LOCAL_LINKS, "local_links", true),
        (GameData.API_ABOUT_US, "about_us", false),
        (GameData.API_ABOUT_THIS_APP, "about_app", false),
        (GameData.API_SHARE_WITH_OTHER, "share_text", false),
        (GameData.API_DISCOUNTS, "village_discounts", false),
    };

    private ContentSnapshot(string language, DateTimeOffset reloaded, Dictionary<string, string> replies)
    {
        Language = language;
        Reloaded = reloaded;
        Replies = replies;
    }

    /// <summary>The num of the language the replies are in.</summary>
    public string Language { get; }

    /// <summary>When the reload that the replies come from ended (the oldest of the files, should they differ).</summary>
    public DateTimeOffset Reloaded { get; }

    /// <summary>Reply text by address path.</summary>
    public IReadOnlyDictionary<string, string> Replies { get; }

    public static string Folder => Path.Combine(App.PersistentDataPath, FolderName);

    public static string FileFor(string list, string language, string? folder = null) => Path.Combine(folder ?? Folder, list + "." + language + ".json");

    /// <summary>Saves one list's reply into the snapshot folder (by default the running app's); what went wrong when the file cannot
    /// be written, else none. Safe on any thread when the folder is given.</summary>
    public static string? Write(string path, string language, string reply, DateTimeOffset reloaded, string? folder = null)
    {
        var list = Lists.FirstOrDefault(l => l.Path == path);
        if (list.File == null || !IsSafeLanguage(language)) return "No content snapshot for " + path + " in language " + language + ".";
        var doc = new JsonObject
        {
            ["path"] = path,
            ["language"] = language,
            ["reloaded"] = reloaded.ToUniversalTime().ToString("O"),
            ["reply"] = reply,
        };
        var file = FileFor(list.File, language, folder);
        try
        {
            AtomicFile.WriteAllText(file, doc.ToJsonString());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Report(file, e);
            return "The content snapshot " + file + " could not be written: " + e.Message;
        }
    }

    /// <summary>The snapshot of a language; none when a needed list is missing or unreadable (an old data folder has none).</summary>
    public static ContentSnapshot? Read(string? language)
    {
        if (string.IsNullOrEmpty(language) || !IsSafeLanguage(language)) return null;
        var replies = new Dictionary<string, string>();
        DateTimeOffset? oldest = null;
        foreach (var (path, name, needed) in Lists)
        {
            var file = FileFor(name, language);
            var entry = ReadFile(file, path, language);
            if (entry == null)
            {
                if (needed) return null;
                continue;
            }
            replies[path] = entry.Value.Reply;
            if (oldest == null || entry.Value.Reloaded < oldest) oldest = entry.Value.Reloaded;
        }
        return new ContentSnapshot(language, oldest!.Value, replies);
    }

    public static bool Exists(string? language) => Read(language) != null;

    private static (string Reply, DateTimeOffset Reloaded)? ReadFile(string file, string path, string language)
    {
        if (!File.Exists(file)) return null;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject o) throw new JsonException("not an object");
            var reply = o["reply"]?.GetValue<string>();
            var time = o["reloaded"]?.GetValue<string>();
            if (o["path"]?.GetValue<string>() != path || o["language"]?.GetValue<string>() != language || reply == null
                || !DateTimeOffset.TryParse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var reloaded))
            {
                throw new JsonException("not a snapshot of " + path + " in language " + language);
            }
            return (reply, reloaded);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning("Ignored the damaged content snapshot " + file + ": " + e.Message);
            return null;
        }
    }

    // The num comes from the server and becomes part of a file name.
    private static bool IsSafeLanguage(string language) => language.Length is > 0 and <= 16 && language.All(char.IsAsciiLetterOrDigit);
}
