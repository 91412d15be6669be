namespace Kelmoor;

/// <summary>What the app says about itself.</summary>
public static class AppInfo
{
    /// <summary>The product (display) name; the setting App:ProductName.</summary>
    public static string ProductName => AppConfig.Get("App:ProductName", "Kelmoor Guide");
}
