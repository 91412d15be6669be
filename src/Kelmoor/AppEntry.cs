using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>Starts the app on a runtime: registers every scene and loads the first one.</summary>
public static class AppEntry
{
    /// <summary>Name of the scene the app starts in.</summary>
    public static string FirstScene { get; set; } = "Splash";

    /// <summary>Starts work on other threads that the first scene needs later, before the window opens (which takes a while
    /// on the main thread).</summary>
    public static void WarmUp()
    {
        ApiData.WarmUp();
        _ = Task.Run(() =>
        {
            try { Fonts.WarmUp(); }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException) { }
        });
    }

    public static void Start(Runtime runtime)
    {
        // The screens are a phone's: a wider window shows them as a centred portrait column on a quiet backdrop.
        runtime.MaxRootAspect = Theme.DesignWidth / Theme.DesignHeight;
        runtime.Backdrop = Theme.Backdrop;
        UITextTables.Install();
        DevicePlatform.Install();
        Scenes.SceneRegistry.RegisterAll();
        SceneManager.LoadScene(FirstScene);
    }
}
