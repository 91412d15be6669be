namespace Kelmoor;

/// <summary>What the app says about itself: its display name and the platform it runs on.</summary>
public static class AppInfo
{
    /// <summary>The product (display) name; the setting App:ProductName.</summary>
    public static string ProductName => AppConfig.Get("App:ProductName", "Kelmoor Guide");

    /// <summary>The platform's name as the platform reports it.</summary>
    public static string PlatformName =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
}
