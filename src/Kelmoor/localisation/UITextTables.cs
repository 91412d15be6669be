using System.Text.Json;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The app's localisation configuration: its locales, in language-index order, and the table "UI_Text".</summary>
public static class UITextTables
{
    public const string TableName = "UI_Text";

    /// <summary>Starts loading the tables into the localisation system (once per runtime); the stored language's locale is the one
    /// selected at start, so the first screen already reads in it.</summary>
    public static Task Install()
    {
        SystemLanguage.ApplyOnFirstStart(LoadLocales());
        // A seventh, made-up language shows what a longer translation would cut (the setting Localisation:PseudoLocale).
        bool pseudo = AppConfig.GetBool("Localisation:PseudoLocale", false);
        return Localization.InitializeAsync(() => Load(pseudo), () => pseudo ? LoadLocales().Count : GameData.StoredLanguage());
    }

    /// <summary>An entry of "UI_Text" in the selected locale (the key itself before the tables are in).</summary>
    public static string Text(string key) => Localization.IsInitialized ? Localization.GetLocalizedString(TableName, key) : key;

    /// <summary>An entry with {0}, {1}, … filled in.</summary>
    public static string Text(string key, params object[] args) => string.Format(UICulture.Current, Text(key), args);

    /// <summary>The shipped locales, in language-index order.</summary>
    public static IReadOnlyList<Locale> LoadLocales() =>
        (JsonSerializer.Deserialize<List<LocaleEntry>>(ReadResource("Locales.json"), new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new FormatException("Locales.json is empty.")).Select(l => new Locale(l.Code, l.Name)).ToList();

    /// <summary>A "UI_Text" entry in the selected locale, or the English text where no table is installed.</summary>
    public static string TextOr(string key, string english)
    {
        var text = Localization.GetLocalizedString(TableName, key);
        return text == key ? english : text;
    }

    /// <summary>Reads the shipped locales and tables; with <paramref name="pseudo"/>, the pseudo locale after them.</summary>
    public static (IReadOnlyList<Locale> Locales, IReadOnlyList<StringTable> Tables) Load(bool pseudo = false)
    {
        var table = StringTable.FromJson(TableName, ReadResource(TableName + ".json"));
        var locales = LoadLocales().ToList();
        if (pseudo) PseudoLocale.AddTo(locales, [table]);
        return (locales, new[] { table });
    }

    private static string ReadResource(string file)
    {
        var name = "Kelmoor.localisation." + file;
        using var s = typeof(UITextTables).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException("The app ships no " + name);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private sealed record LocaleEntry(string Code, string Name);
}
