using Kelmoor.Platform;
using Microsoft.Extensions.Configuration;

namespace Kelmoor;

/// <summary>Build and deployment settings (appsettings.json, KELMOOR_ variables, command line).</summary>
public static class AppConfig
{
    private static readonly IConfiguration Empty = new ConfigurationBuilder().Build();

    private sealed class State
    {
        public IConfiguration? Configuration;
    }

    /// <summary>The app's settings; each app in the process has its own.</summary>
    public static IConfiguration Configuration
    {
        get => AppScope.Current.Get<State>().Configuration ?? Empty;
        set => AppScope.Current.Get<State>().Configuration = value;
    }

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
