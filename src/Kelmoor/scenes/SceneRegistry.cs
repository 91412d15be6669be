using Kelmoor.Platform;

namespace Kelmoor.Scenes;

/// <summary>The scene configuration: how each scene of the app is built.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(UIKitDemo.SceneName, UIKitDemo.Build);
        SceneManager.Register(Startup.SplashScene.Name, Startup.SplashScene.Build);
        SceneManager.Register(Startup.AppScene.Name, Startup.AppScene.Build);
        SceneManager.Register(Media.DeviceCameraScene.Name, Media.DeviceCameraScene.Build);
        SceneManager.Register(MediaDemoScene.Name, MediaDemoScene.Build);
        SceneManager.Register(Trails.MapScene.Name, Trails.MapScene.Build);
    }
}
