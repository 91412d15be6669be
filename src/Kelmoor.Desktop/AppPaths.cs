namespace Kelmoor.Desktop;

/// <summary>Where the app keeps its data folder and preference file.</summary>
public sealed record AppPaths(string DataDir, string PreferencesPath)
{
    /// <summary>
    /// The data folder is --data-dir, else $XDG_DATA_HOME/kelmoor (~/.local/share/kelmoor). Preferences live in
    /// $XDG_CONFIG_HOME/kelmoor/preferences.json, or inside the given data folder so tests and flows stay apart.
    /// </summary>
    public static AppPaths Resolve(string? dataDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            return new AppPaths(full, Path.Combine(full, "preferences.json"));
        }
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = XdgDir(env("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"));
        var config = XdgDir(env("XDG_CONFIG_HOME"), Path.Combine(home, ".config"));
        return new AppPaths(Path.Combine(data, "kelmoor"), Path.Combine(config, "kelmoor", "preferences.json"));
    }

    // The base directory rules ignore relative values.
    private static string XdgDir(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
}
