using Microsoft.Extensions.Configuration;

namespace Kelmoor;

/// <summary>Build and deployment settings (appsettings.json, KELMOOR_ variables, command line).</summary>
public static class AppConfig
{
    public static IConfiguration Configuration { get; set; } = new ConfigurationBuilder().Build();

    /// <summary>The text at a "Section:Key" path, or the fallback when absent or empty.</summary>
    public static string Get(string key, string fallback = "")
    {
        var v = Configuration[key];
        return string.IsNullOrEmpty(v) ? fallback : v;
    }

    public static int GetInt(string key, int fallback) => int.TryParse(Configuration[key], out var v) ? v : fallback;

    public static float GetFloat(string key, float fallback) =>
        float.TryParse(Configuration[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool GetBool(string key, bool fallback) => bool.TryParse(Configuration[key], out var v) ? v : fallback;
}
