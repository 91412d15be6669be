namespace Kelmoor.Platform;

/// <summary>
/// The web-view plug-in where there is no in-app web view: pages open in the system browser through the
/// link handler, and the page counts as closed when the visitor comes back to the app.
/// </summary>
public sealed class SystemBrowserPlugin : INativePluginObject
{
    private string _objectName = "";
    private string _callbackMethod = "";
    private bool _pageOpen;
    private bool _listening;

    public int InitializeCount { get; private set; }

    public List<string> OpenedPages { get; } = new();

    public void Call(string methodName, params string[] args)
    {
        switch (methodName)
        {
            case "Initialize":
                _objectName = args.Length > 0 ? args[0] : "";
                _callbackMethod = args.Length > 1 ? args[1] : "";
                InitializeCount++;
                break;
            case "OpenWebView":
                OpenWebView(args.Length > 0 ? args[0] : "");
                break;
            default:
                Log.Error($"The web view has no method {methodName}.");
                break;
        }
    }

    private void OpenWebView(string url)
    {
        if (!Links.OpenURL(url)) return;
        OpenedPages.Add(url);
        _pageOpen = true;
        if (!_listening)
        {
            App.FocusChanged += OnFocusChanged;
            _listening = true;
        }
    }

    private void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus && _pageOpen) ClosePage();
    }

    /// <summary>The page was left: tells the scene object named at Initialize.</summary>
    public void ClosePage()
    {
        if (!_pageOpen) return;
        _pageOpen = false;
        if (_objectName.Length > 0 && _callbackMethod.Length > 0) SceneMessages.Send(_objectName, _callbackMethod);
    }
}
