/*
 * Forwards the content layer's requests to the live UIController, looked up again on each call, so
 * one registered object serves successive scenes. Messages and download counts go through the
 * controller's screen registry; the loading overlay is reached through its own singleton. Without
 * a live target a request is logged or dropped, and the caller carries on.
 */
using Kelmoor.Platform;
using Kelmoor.UI;

namespace Kelmoor.UIKit;

/// <summary>The screens' side of the content layer's requests: the message popup and the loading overlay of the current
/// scene, and the screen that shows the first download.</summary>
public sealed class ContentScreens : IContentScreens
{
    /// <summary>Registers the app's screens for the content layer on this runtime, once.</summary>
    public static void Install(Runtime runtime)
    {
        // UIController calls this on every wake, so the check keeps the first instance through
        // later scenes.
        if (runtime.Get<IContentScreens>() == null) runtime.Register<IContentScreens>(new ContentScreens());
    }

    public void ShowMessage(string title, string message, Action? retry = null, string? button = null)
    {
        var c = Controller();
        if (c == null)
        {
            Log.Error("No screen controller to show \"" + title + "\": " + message);
            return;
        }
        try
        {
            c.ShowPopupMsg(title, message, retry);
            // Only a PopupMsgUI takes the label; another IPopupMessage view, such as SyncScreen,
            // shows the message without it.
            if (button != null && c.getScreen(ScreenType.PopupMSG) is PopupMsgUI popup) popup.SetButton(button);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public Func<bool> WatchMessage()
    {
        Canvas? canvas = null;
        var c = Controller();
        if (c != null)
        {
            // getScreen throws when no popup is registered; canvas then stays null and the watch
            // reports false.
            try { canvas = c.getScreen(ScreenType.PopupMSG).Node.GetComponent<Canvas>(); }
            catch (InvalidOperationException) { }
        }
        // The canvas is captured once but its state is read at each call, so a popup destroyed
        // with its scene reads as closed.
        return () => canvas != null && !canvas.IsDestroyed && canvas.Enabled;
    }

    public void ShowLoading() => Loading(true);

    public void HideLoading() => Loading(false);

    private static void Loading(bool show)
    {
        var l = LoadingUI.instance;
        if (l == null || l.IsDestroyed) return;
        try
        {
            if (show) l.OnScreenShow();
            else l.OnScreenHide();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public void StartDownloading(int count)
    {
        var c = Controller();
        if (c == null)
        {
            Log.Error("No screen controller to show the download of " + count + " files.");
            return;
        }
        var type = SceneManager.GetActiveScene().Name == "Splash" ? ScreenType.Splash : ScreenType.MultiLanguage;
        try
        {
            if (c.getScreen(type) is IDownloadReceiver r) r.StartDownloading(count);
            else Log.Error("The " + type + " screen does not show downloads.");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Singleton never clears its instance, so a destroyed controller is turned into null here.
    /// </summary>
    private static UIController? Controller() => UIController.instance is { IsDestroyed: false } c ? c : null;
}
