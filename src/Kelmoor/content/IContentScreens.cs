using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>What the content layer asks of the screens: the message popup, the loading overlay and the screen that shows the
/// first download. The UI implements it and registers it on the runtime; the content layer names no screen.</summary>
public interface IContentScreens
{
    /// <summary>Shows the message popup; with <paramref name="retry"/>, its button reads <paramref name="button"/> and calls it.</summary>
    void ShowMessage(string title, string message, Action? retry = null, string? button = null);

    /// <summary>A test of whether the message popup shown now is still open (false once it is closed or gone).</summary>
    Func<bool> WatchMessage();

    void ShowLoading();

    void HideLoading();

    /// <summary>Tells the screen that shows the first download how many files it will fetch (the splash screen in "Splash",
    /// the language screen elsewhere).</summary>
    void StartDownloading(int count);

    /// <summary>The running app's screens, if it has any.</summary>
    static IContentScreens? Current => Runtime.TryCurrent?.Get<IContentScreens>();
}
