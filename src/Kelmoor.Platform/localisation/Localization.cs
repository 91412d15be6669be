namespace Kelmoor.Platform;

/// <summary>Localised string tables by table and key, with a selectable locale.</summary>
public static class Localization
{
    private static LocalizationSystem S
    {
        get
        {
            var r = Runtime.Current;
            var s = r.Get<LocalizationSystem>();
            if (s == null)
            {
                s = new LocalizationSystem();
                r.Register(s);
            }
            return s;
        }
    }

    /// <summary>True once the locales and tables are loaded.</summary>
    public static bool IsInitialized => S.IsInitialized;

    /// <summary>Completes on the main thread once the locales and tables are loaded.</summary>
    public static Task InitializationOperation => S.Initialization;

    public static IReadOnlyList<Locale> AvailableLocales => S.Locales;

    /// <summary>The locale the screens' texts follow; null until initialised.</summary>
    public static Locale? SelectedLocale => S.Selected;

    /// <summary>Raised on the main thread after the selected locale changed.</summary>
    public static event Action<Locale>? SelectedLocaleChanged
    {
        add => S.SelectedLocaleChanged += value;
        remove => S.SelectedLocaleChanged -= value;
    }

    /// <summary>Loads the locales and tables off the main thread. The first locale is the fallback; the one selected at start is the
    /// first, or the one at the position <paramref name="startupLocale"/> gives (read on the main thread when loading ends).</summary>
    public static Task InitializeAsync(Func<(IReadOnlyList<Locale> Locales, IReadOnlyList<StringTable> Tables)> load, Func<int>? startupLocale = null) =>
        S.InitializeAsync(load, startupLocale);

    /// <summary>Loads at once, on the calling thread (tests, tools).</summary>
    public static void Initialize(IReadOnlyList<Locale> locales, IReadOnlyList<StringTable> tables) => S.Initialize(locales, tables);

    /// <summary>Selects the locale at this position of <see cref="AvailableLocales"/>; an index outside the list logs an error and keeps the current one.</summary>
    public static bool SelectLocale(int index) => S.Select(index);

    /// <summary>The entry in the selected locale; missing there, the fallback locale's; missing everywhere, the key itself.</summary>
    public static string GetLocalizedString(string table, string key) => S.Get(table, key);

    /// <summary>The entry in the selected locale with {0}, {1}, … filled in.</summary>
    public static string GetLocalizedString(string table, string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, S.Get(table, key), args);

    public static StringTable? GetTable(string name) => S.Table(name);
}

/// <summary>The state behind <see cref="Localization"/>, one per runtime.</summary>
public sealed class LocalizationSystem
{
    private readonly TaskCompletionSource _init = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private IReadOnlyList<Locale> _locales = Array.Empty<Locale>();
    private bool _loading;

    public bool IsInitialized { get; private set; }

    public Task Initialization => _init.Task;

    public IReadOnlyList<Locale> Locales => _locales;

    public Locale? Selected { get; private set; }

    public event Action<Locale>? SelectedLocaleChanged;

    public Task InitializeAsync(Func<(IReadOnlyList<Locale> Locales, IReadOnlyList<StringTable> Tables)> load, Func<int>? startupLocale = null)
    {
        if (IsInitialized || _loading) return _init.Task;
        _loading = true;
        var context = Runtime.Current.Context;
        Task.Run(() =>
        {
            try
            {
                var (locales, tables) = load();
                context.Post(_ => Initialize(locales, tables, startupLocale?.Invoke() ?? 0), null);
            }
            catch (Exception e)
            {
                context.Post(_ =>
                {
                    _loading = false;
                    Log.Error("Localisation tables couldn't be loaded: " + e.Message);
                }, null);
            }
        });
        return _init.Task;
    }

    public void Initialize(IReadOnlyList<Locale> locales, IReadOnlyList<StringTable> tables, int startupLocale = 0)
    {
        if (locales.Count == 0) throw new ArgumentException("At least one locale is needed.", nameof(locales));
        _locales = locales.ToArray();
        _tables.Clear();
        foreach (var t in tables) _tables[t.Name] = t;
        Selected = startupLocale >= 0 && startupLocale < _locales.Count ? _locales[startupLocale] : _locales[0];
        IsInitialized = true;
        _loading = false;
        _init.TrySetResult();
    }

    public bool Select(int index)
    {
        if (!IsInitialized)
        {
            Log.Error("The locale can't be selected before the localisation tables are loaded.");
            return false;
        }
        if (index < 0 || index >= _locales.Count)
        {
            Log.Error($"Locale index {index} is outside the {_locales.Count} available locales; {Selected?.Code} stays selected.");
            return false;
        }
        var locale = _locales[index];
        if (locale == Selected) return true;
        Selected = locale;
        SelectedLocaleChanged?.Invoke(locale);
        return true;
    }

    public StringTable? Table(string name) => _tables.GetValueOrDefault(name);

    public string Get(string table, string key)
    {
        if (!_tables.TryGetValue(table, out var t))
        {
            ReportMissing($"{table}", $"No string table named {table}.");
            return key;
        }
        var text = Selected == null ? null : t.Get(key, Selected.Code);
        if (text != null) return text;
        var fallback = _locales.Count > 0 ? t.Get(key, _locales[0].Code) : null;
        if (fallback != null)
        {
            ReportMissing($"{table}/{key}/{Selected?.Code}", $"No {Selected?.Code} text for {table}/{key}; the {_locales[0].Code} text is shown.");
            return fallback;
        }
        ReportMissing($"{table}/{key}", $"No entry {key} in string table {table}.");
        return key;
    }

    private void ReportMissing(string id, string message)
    {
        if (_reportedMissing.Add(id)) Log.Warning(message);
    }
}
