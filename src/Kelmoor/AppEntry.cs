using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Starts the app on a runtime: registers every scene and loads the first one.</summary>
public static class AppEntry
{
    /// <summary>Name of the scene the app starts in.</summary>
    public static string FirstScene { get; set; } = "Splash";

    public static void Start(Runtime runtime)
    {
        UITextTables.Install();
        DevicePlatform.Install();
        Scenes.SceneRegistry.RegisterAll();
        SceneManager.LoadScene(FirstScene);
    }
}
