using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Opens the addresses of the content (web sites, booking links, telephone numbers, mail addresses) with the system's
/// handler; when the system cannot open one, the visitor is told, with the address and a button that copies it.</summary>
public static class LinkOpener
{
    /// <summary>Opens the address; a failure is shown rather than lost.</summary>
    public static void Open(string url) => _ = OpenAsync(url);

    /// <summary>Opens the address and says so when it could not be opened; true when the system took it.</summary>
    public static async Task<bool> OpenAsync(string url)
    {
        bool opened;
        try { opened = await Links.Handler.OpenURLAsync(url); }
        catch (Exception e)
        {
            Log.Exception(e);
            opened = false;
        }
        if (!opened) ShowCannotOpen(url);
        return opened;
    }

    /// <summary>A web or booking address as the server may write it, "www.mill.example/book": the web's scheme is added to an
    /// address that has none, so that the system can open it.</summary>
    public static string WebAddress(string address)
    {
        var text = address.Trim();
        if (text.Length == 0 || text.Contains("://", StringComparison.Ordinal)) return text;
        if (text.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) || text.StartsWith("tel:", StringComparison.OrdinalIgnoreCase)) return text;
        if (text.StartsWith("//", StringComparison.Ordinal)) return "https:" + text;
        // A host first: letters, digits, dots and dashes up to the first slash, with at least one dot.
        int end = text.IndexOfAny(['/', '?', '#']);
        var host = end < 0 ? text : text[..end];
        bool looksLikeHost = host.Contains('.') && host.All(c => char.IsLetterOrDigit(c) || c is '.' or '-' or ':');
        return looksLikeHost ? "https://" + text : text;
    }

    /// <summary>Opens a web site or booking address, with the web's scheme added where it has none.</summary>
    public static void OpenWeb(string address) => Open(WebAddress(address));

    private static void ShowCannotOpen(string url)
    {
        var title = Text("Link_Failed_Title", "Can't open the link");
        var message = string.Format(Text("Link_Failed_Message", "This device could not open {0}. Copy the address to open it elsewhere."), url);
        var c = UIController.instance;
        if (c == null || c.IsDestroyed || c.getScreen(ScreenType.PopupMSG) is not PopupMsgUI popup)
        {
            Log.Error(title + ": " + message);
            return;
        }
        popup.SetConfirm(title, message, Text("Copy", "Copy"), Text("Close", "Close"), () =>
        {
            Clipboard.Current.SetText(url);
            Log.Info("Copied the address " + url);
        });
        c.ShowScreen(ScreenType.PopupMSG);
    }

    private static string Text(string key, string english) => ApiHandler.UIText(key, english);
}
