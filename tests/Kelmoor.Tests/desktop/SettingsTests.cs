/*
 * Checks how desktop settings are layered, which command-line words count as settings, and where
 * data and preferences are kept. Settings.Build is given the temporary folder, so it reads the
 * appsettings.json the test wrote there. The path test passes its variables through a lookup
 * function, while the layering test has to set real environment variables and clear them again.
 */
using Kelmoor.Desktop;

namespace Kelmoor.Tests.Desktop;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-settings-").FullName;

    /// <summary>
    /// Each key shows which source wins. File is only in the JSON, Env is overridden by the
    /// environment, and Cli by the command line over both. Named is also given as a command-line
    /// word, yet the value from the dictionary wins.
    /// </summary>
    [Fact]
    public void Settings_come_from_the_json_file_then_environment_then_command_line()
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), """
            { "Probe": { "File": "json", "Env": "json", "Cli": "json", "Named": "json" } }
            """);
        // A double underscore in a variable name stands for the colon in a key, so this sets
        // Probe:Env.
        Environment.SetEnvironmentVariable("KELMOOR_Probe__Env", "env");
        Environment.SetEnvironmentVariable("KELMOOR_Probe__Cli", "env");
        try
        {
            var c = Settings.Build(["--Probe:Cli=cli", "--Probe:Named=cli"], new Dictionary<string, string?> { ["Probe:Named"] = "named" }, _dir);
            Assert.Equal(("json", "env", "cli", "named"), (c["Probe:File"], c["Probe:Env"], c["Probe:Cli"], c["Probe:Named"]));
        }
        finally
        {
            // Environment variables belong to the whole process; setting null removes them so that
            // other tests do not see them.
            Environment.SetEnvironmentVariable("KELMOOR_Probe__Env", null);
            Environment.SetEnvironmentVariable("KELMOOR_Probe__Cli", null);
        }
    }

    [Fact]
    public void A_damaged_settings_file_is_reported()
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), "{ \"Content\": ");
        Assert.ThrowsAny<InvalidDataException>(() => Settings.Build([], new Dictionary<string, string?>(), _dir));
    }

    [Theory]
    [InlineData("--Content:BaseURL=http://x/", true)]
    [InlineData("Content:BaseURL=http://x/", true)]
    [InlineData("--SplashTime=5", true)]
    [InlineData("--bogus", false)]
    [InlineData("http://x/", false)]
    public void Setting_words_are_told_from_other_words(string word, bool isSetting) => Assert.Equal(isSetting, Settings.IsSettingArg(word));

    /// <summary>
    /// An explicit folder is used as it is and also holds the preferences. Absolute XDG folders get
    /// a kelmoor subfolder each, while missing or relative ones fall back to the defaults under
    /// HOME.
    /// </summary>
    [Theory]
    [InlineData("d", null, null, "{cwd}/d", "{cwd}/d/preferences.json")]
    [InlineData(null, "/x/data", "/x/config", "/x/data/kelmoor", "/x/config/kelmoor/preferences.json")]
    [InlineData(null, null, null, "/home/v/.local/share/kelmoor", "/home/v/.config/kelmoor/preferences.json")]
    [InlineData(null, "relative", "also/relative", "/home/v/.local/share/kelmoor", "/home/v/.config/kelmoor/preferences.json")]
    public void The_data_folder_and_preferences_follow_the_base_directory_rules(string? dataDir, string? xdgData, string? xdgConfig, string data, string prefs)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/v", ["XDG_DATA_HOME"] = xdgData, ["XDG_CONFIG_HOME"] = xdgConfig };
        var p = AppPaths.Resolve(dataDir, k => env.GetValueOrDefault(k));
        var cwd = Directory.GetCurrentDirectory();
        Assert.Equal(data.Replace("{cwd}", cwd), p.DataDir);
        Assert.Equal(prefs.Replace("{cwd}", cwd), p.PreferencesPath);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
