/*
 * Checks how NativeHelper passes a page to the Android helper, whose plugin opens it through the
 * registered ILinkHandler, and how closing the page comes back as a logged callback. Build wires
 * the nodes, a recording link handler and a plugin factory into the current runtime, so a
 * TestRuntime has to exist before it is called. The tests then read the recorded links and the
 * captured log.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Device;

public class NativeHelperTests
{
    /// <summary>
    /// The plugin variable is filled by the factory, which runs when the Android helper awakes. It
    /// is therefore null until the DeferAwake scope ends, and is read only after that.
    /// </summary>
    private static (NativeHelper Helper, SystemBrowserPlugin Plugin, RecordingLinkHandler Links) Build()
    {
        var links = new RecordingLinkHandler();
        Runtime.Current.Register<ILinkHandler>(links);
        SystemBrowserPlugin? plugin = null;
        NativePlugins.Register(AndroidNativeHelper.PluginClass, () => plugin = new SystemBrowserPlugin());
        NativeHelper helper;
        // Awake is held back until both platform helpers are assigned. Without the scope the root
        // helper would awake before its fields were set.
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node("NativeHelper");
            helper = root.AddComponent<NativeHelper>();
            helper._androidNativeHelper = new Node("AndroidNativeHelper", root).AddComponent<AndroidNativeHelper>();
            helper._iOSNativeHelper = new Node("iOSNativeHelper", root).AddComponent<iOSNativeHelper>();
        }
        return (helper, plugin!, links);
    }

    [Fact]
    public void Plugin_is_made_once_and_each_page_opens_in_the_browser()
    {
        using var rt = new TestRuntime().CaptureLog();
        var (helper, plugin, links) = Build();
        Assert.NotNull(plugin);
        Assert.Same(plugin, helper._androidNativeHelper!.androidJavaObject);
        Assert.Equal(1, plugin.InitializeCount);

        NativeHelper.instance.OpenWebView("https://www.kelmoor.example/web/kelmoor-360.html?view=bridge");
        // Losing and regaining focus stands for the visitor leaving for the browser and coming
        // back, which counts as closing the page. The second page is opened without a return, so
        // two links yield one callback message.
        rt.Runtime.SetFocus(false);
        rt.Runtime.SetFocus(true);
        NativeHelper.instance.OpenWebView("https://www.kelmoor.example/web/kelmoor-360.html?view=bog");

        Assert.Equal(1, plugin.InitializeCount);
        Assert.Equal(2, links.Opened.Count);
        Assert.EndsWith("view=bog", links.Opened[1]);
        Assert.Single(rt.Logs, l => l.Message == "Webview callback, closed webview");
    }

    [Fact]
    public void Closing_the_page_calls_back_the_named_object_and_refused_pages_never_count_as_open()
    {
        using var rt = new TestRuntime().CaptureLog();
        var (helper, plugin, links) = Build();
        // The link handler is given nothing for a javascript: address, so the ClosePage that
        // follows has no open page to report.
        helper.OpenWebView("javascript:alert(1)");
        plugin.ClosePage();
        Assert.Empty(links.Opened);
        Assert.DoesNotContain(rt.Logs, l => l.Message == "Webview callback, closed webview");

        helper.OpenWebView("https://www.kelmoor.example/");
        plugin.ClosePage();
        // The page is already closed, so a second close must not call back again.
        plugin.ClosePage();
        Assert.Single(rt.Logs, l => l.Message == "Webview callback, closed webview");
    }

    [Fact]
    public void Without_the_plugin_class_the_helper_logs_and_opens_nothing()
    {
        using var rt = new TestRuntime().CaptureLog();
        var links = new RecordingLinkHandler();
        rt.Runtime.Register<ILinkHandler>(links);
        AndroidNativeHelper android;
        // No factory is registered under PluginClass in this test. The helper's object stays null,
        // an error names the missing class, and OpenWebView has to cope with that null.
        using (rt.Runtime.DeferAwake()) android = new Node("AndroidNativeHelper").AddComponent<AndroidNativeHelper>();
        Assert.Null(android.androidJavaObject);
        android.OpenWebView("https://www.kelmoor.example/");
        Assert.Empty(links.Opened);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains(AndroidNativeHelper.PluginClass));
    }
}
