using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>What this platform supplies to the system's device code.</summary>
public static class DevicePlatform
{
    /// <summary>Registers the native plug-ins, the share sheet and the location service (once per runtime).</summary>
    public static void Install()
    {
        // There is no Android web view here: the plug-in class is served by a helper that opens the system browser.
        if (!NativePlugins.IsRegistered(AndroidNativeHelper.PluginClass))
        {
            NativePlugins.Register(AndroidNativeHelper.PluginClass, () => new SystemBrowserPlugin());
        }
        var runtime = Runtime.Current;
        if (runtime.Get<IShareSheet>() == null) runtime.Register<IShareSheet>(new InAppShareSheet());
        if (runtime.Get<ICameraService>() == null && HostMedia.Find() is { } media) runtime.Register<ICameraService>(media.Cameras(SimulatedCameraVideo()));
        if (runtime.Get<IGyroscope>() == null) runtime.Register<IGyroscope>(new NoGyroscope());
        LocationSetup.Install(runtime);
    }

    /// <summary>The "Camera:Simulated" setting: a video file looped as the camera (relative paths are looked up from the
    /// working folder and then upwards from the program's folder, so the repository's demo/ is found); "true" names the demo street video.</summary>
    public static string? SimulatedCameraVideo()
    {
        var setting = AppConfig.Get("Camera:Simulated").Trim();
        if (setting.Length == 0 || setting.Equals("false", StringComparison.OrdinalIgnoreCase)) return null;
        if (setting.Equals("true", StringComparison.OrdinalIgnoreCase)) setting = "demo/camera/street-loop.mp4";
        if (Path.IsPathRooted(setting)) return setting;
        if (File.Exists(setting)) return Path.GetFullPath(setting);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, setting);
            if (File.Exists(candidate)) return candidate;
        }
        return setting;
    }
}
