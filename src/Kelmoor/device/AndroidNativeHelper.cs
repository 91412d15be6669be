using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Talks to the web-view plug-in: creates it once when it wakes, opens pages, hears when a page was closed.</summary>
public class AndroidNativeHelper : Component
{
    public const string PluginClass = "com.ostrel.androidnativeplugin.MainActivity";

    public INativePluginObject? androidJavaObject;

    protected override void Awake()
    {
        androidJavaObject = NativePlugins.Create(PluginClass);
        androidJavaObject?.Call("Initialize", Node.Name, nameof(WebViewCallback), "");
    }

    public void OpenWebView(string url)
    {
        if (androidJavaObject == null)
        {
            Log.Error("The web view plug-in is not available: " + url + " can't be shown.");
            return;
        }
        androidJavaObject.Call("OpenWebView", url);
    }

    /// <summary>Sent by the plug-in when the visitor closed the web view.</summary>
    public void WebViewCallback() => Log.Info("Webview callback, closed webview");
}
