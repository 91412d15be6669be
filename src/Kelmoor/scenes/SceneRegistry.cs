using Kelmoor.Platform;

namespace Kelmoor.Scenes;

/// <summary>The scene configuration: how each scene of the app is built.</summary>
public static class SceneRegistry
{
    /// <summary>Every scene of the app and how it is built; a new scene adds its line here.</summary>
    private static readonly (string Name, Action<Scene> Build)[] Scenes =
    [
        (Startup.SplashScene.Name, Startup.SplashScene.Build),
        (Startup.AppScene.Name, Startup.AppScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (UIKitDemo.SceneName, UIKitDemo.Build),
        (Media.DeviceCameraScene.Name, Media.DeviceCameraScene.Build),
        (MediaDemoScene.Name, MediaDemoScene.Build),
        (Trails.MapScene.Name, Trails.MapScene.Build),
    ];

    /// <summary>The names of the app's scenes, so a chosen first scene can be checked before anything starts.</summary>
    public static IReadOnlyList<string> Names { get; } = Scenes.Select(s => s.Name).ToArray();

    public static void RegisterAll()
    {
        foreach (var (name, build) in Scenes) SceneManager.Register(name, build);
    }
}
