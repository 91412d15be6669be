using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Opens web pages in the native web view; the one entry screens use.</summary>
public class NativeHelper : Singleton<NativeHelper>
{
    public iOSNativeHelper? _iOSNativeHelper;
    public AndroidNativeHelper? _androidNativeHelper;

    public void OpenWebView(string url)
    {
        if (_androidNativeHelper == null || _androidNativeHelper.IsDestroyed)
        {
            Log.Error("No web view plug-in to open " + url);
            return;
        }
        _androidNativeHelper.OpenWebView(url);
    }
}

/// <summary>The iOS side of the native bridge; it has no behaviour.</summary>
#pragma warning disable IDE1006
public class iOSNativeHelper : Component
#pragma warning restore IDE1006
{
}
