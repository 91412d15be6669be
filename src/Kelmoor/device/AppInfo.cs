namespace Kelmoor;

/// <summary>What the app says about itself.</summary>
public static class AppInfo
{
    /// <summary>The product (display) name; the setting App:ProductName.</summary>
    /// <summary>The title of the app's window, and so its X11 class (named by the title), which StartupWMClass of the menu entry matches.</summary>
    public const string WindowTitle = "Kelmoor guide";

    public static string ProductName => AppConfig.Get("App:ProductName", "Kelmoor Guide");
}
