using System.Diagnostics;

namespace Kelmoor.Platform.Desktop;

/// <summary>
/// The system clipboard: wl-copy on Wayland, xclip or xsel on X11 when installed, else the window's own
/// clipboard (Raylib), which needs the window to be open.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private string _last = "";

    /// <summary>The tool in use ("wl-copy", "xclip", "xsel") or "window".</summary>
    public string Backend { get; }

    private readonly string? _tool;

    public DesktopClipboard()
    {
        (Backend, _tool) = PickTool();
    }

    private static (string, string?) PickTool()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            var wl = ProgramPath.Find("wl-copy");
            if (wl != null) return ("wl-copy", wl);
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var xclip = ProgramPath.Find("xclip");
            if (xclip != null) return ("xclip", xclip);
            var xsel = ProgramPath.Find("xsel");
            if (xsel != null) return ("xsel", xsel);
        }
        return ("window", null);
    }

    public void SetText(string text)
    {
        _last = text;
        if (_tool == null)
        {
            Raylib_cs.Raylib.SetClipboardText(text);
            return;
        }
        var psi = new ProcessStartInfo(_tool) { UseShellExecute = false, RedirectStandardInput = true };
        switch (Backend)
        {
            case "xclip":
                psi.ArgumentList.Add("-selection");
                psi.ArgumentList.Add("clipboard");
                break;
            case "xsel":
                psi.ArgumentList.Add("--clipboard");
                psi.ArgumentList.Add("--input");
                break;
        }
        try
        {
            using var p = Process.Start(psi);
            if (p == null) throw new InvalidOperationException(_tool + " did not start");
            // The tool keeps running to serve the selection; it only needs the text and the end of input.
            p.StandardInput.Write(text);
            p.StandardInput.Close();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Copying with {Backend} failed ({e.Message}); using the window's clipboard.");
            Raylib_cs.Raylib.SetClipboardText(text);
        }
    }

    /// <summary>The text this app put on the clipboard last (reading another program's selection is not needed).</summary>
    public string GetText() => _last;
}
