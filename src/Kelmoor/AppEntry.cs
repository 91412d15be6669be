using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>Starts the app on a runtime: registers every scene and loads the first one.</summary>
public static class AppEntry
{
    /// <summary>Name of the scene the app starts in.</summary>
    public static string FirstScene
    {
        get => AppScope.Current.Get<State>().FirstScene;
        set => AppScope.Current.Get<State>().FirstScene = value;
    }

    private sealed class State
    {
        public string FirstScene = "Splash";
    }

    /// <summary>Starts work on other threads that the first scene needs later, before the window opens (which takes a while
    /// on the main thread).</summary>
    public static void WarmUp()
    {
        ApiData.WarmUp();
        Task.Run(() =>
        {
            try { Fonts.WarmUp(); }
            catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException) { }
        }).Forget("the fonts' warm-up");
        Task.Run(() =>
        {
            // The saved data's mapper and cipher (the system's crypto library loads on first use); read as the splash scene wakes.
            try
            {
                _ = SaveJson.Copy(new SaveData());
                using var aes = System.Security.Cryptography.Aes.Create();
                aes.Key = System.Security.Cryptography.SHA1.HashData(new byte[1]).Concat(new byte[12]).ToArray();
                _ = aes.EncryptCbc(new byte[16], new byte[16], System.Security.Cryptography.PaddingMode.PKCS7);
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException or PlatformNotSupportedException) { }
        }).Forget("the saved data's warm-up");
    }

    public static void Start(Runtime runtime)
    {
        // Until the start screen shows, a window puts nothing on screen (its first frame would be empty). Only the app's own scenes
        // have a screen controller that shows one.
        runtime.HoldFirstPicture = FirstScene is Scenes.Startup.SplashScene.Name or Scenes.Startup.AppScene.Name;
        // The screens are a phone's: a wider window shows them as a centred portrait column on a quiet backdrop.
        runtime.MaxRootAspect = Theme.DesignWidth / Theme.DesignHeight;
        runtime.Backdrop = Theme.Backdrop;
        runtime.Focus.RingColor = Theme.Accent;
        UITextTables.Install();
        // The overflow report names the screen a cut text is on.
        runtime.Register(new TextOverflowReport.ScreenNamer(n => n.GetComponentInParent<UIKit.UIScreenView>()?.Node.Name ?? n.Path.Split('/')[0]));
        DevicePlatform.Install();
        Scenes.SceneRegistry.RegisterAll();
        SceneManager.LoadScene(FirstScene);
    }
}
