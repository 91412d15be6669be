using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace Kelmoor.Desktop;

/// <summary>Build settings: appsettings.json next to the executable, then KELMOOR_ variables, then the command line.</summary>
public static partial class Settings
{
    /// <summary>Builds the configuration; <paramref name="settingArgs"/> are "--Section:Key=value" words, <paramref name="overrides"/> come from named options.</summary>
    public static IConfiguration Build(IEnumerable<string> settingArgs, IDictionary<string, string?> overrides, string? baseDir = null)
    {
        return new ConfigurationBuilder()
            .SetBasePath(baseDir ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("KELMOOR_")
            .AddCommandLine(settingArgs.ToArray())
            .AddInMemoryCollection(overrides)
            .Build();
    }

    /// <summary>True for a word that sets a setting, such as "--Content:BaseURL=http://host/".</summary>
    public static bool IsSettingArg(string word) => SettingArg().IsMatch(word);

    [GeneratedRegex(@"^(--|/)?[A-Za-z_][\w.]*(:[\w.]+)*=", RegexOptions.CultureInvariant)]
    private static partial Regex SettingArg();
}
