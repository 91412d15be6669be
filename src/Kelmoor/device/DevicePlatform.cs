using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>What this platform supplies to the system's device code.</summary>
public static class DevicePlatform
{
    /// <summary>Registers the native plug-ins and the share sheet (once per runtime).</summary>
    public static void Install()
    {
        // There is no Android web view here: the plug-in class is served by a helper that opens the system browser.
        if (!NativePlugins.IsRegistered(AndroidNativeHelper.PluginClass))
        {
            NativePlugins.Register(AndroidNativeHelper.PluginClass, () => new SystemBrowserPlugin());
        }
        var runtime = Runtime.Current;
        if (runtime.Get<IShareSheet>() == null) runtime.Register<IShareSheet>(new InAppShareSheet());
    }
}
