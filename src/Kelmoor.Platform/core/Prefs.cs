using System.Text.Json;

namespace Kelmoor.Platform;

/// <summary>The integer preference store, kept in a JSON file and written on <see cref="Save"/>.</summary>
public static class Prefs
{
    private static PreferenceStore S => Runtime.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    public static bool Save() => S.Save();
}

/// <summary>Preference values backed by one file; a damaged file is set aside and the store starts empty.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _values = new();
    /// <summary>
    /// Null means the values live in memory only: nothing is loaded and Save does nothing.
    /// </summary>
    private readonly string? _path;
    private bool _dirty;

    public PreferenceStore(string? path)
    {
        _path = path;
        if (path == null || !File.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            // Copied only after the whole file has parsed, so a damaged one leaves the store
            // empty, not half filled.
            if (loaded != null) foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"Preferences file {path} is damaged ({e.Message}); starting with defaults.");
            // Replaces an earlier set-aside copy. If the move fails, the store still starts empty.
            try { File.Move(path, path + ".damaged", true); } catch (IOException) { }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Removing a key that is not there leaves the flag as it was, so it causes no write.
    /// </summary>
    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    /// <summary>True while changes wait to be written (a save failed, or none was asked for yet).</summary>
    public bool HasUnsaved => _path != null && _dirty;

    /// <summary>Writes the values when they changed. A write that fails (a full or read-only disk) keeps them in memory, unsaved,
    /// for the next save.</summary>
    public bool Save()
    {
        if (_path == null || !_dirty) return true;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (WriteFailures.IsWriteFailure(e))
        {
            WriteFailures.Report(_path, e);
            return false;
        }
        _dirty = false;
        return true;
    }
}
