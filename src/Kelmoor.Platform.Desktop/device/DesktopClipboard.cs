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

    /// <summary>
    /// The clipboard's text: read with the tool in use (or from the window), so a paste brings what another program
    /// copied; what this app copied last when the clipboard cannot be read in time.
    /// </summary>
    public string GetText()
    {
        if (_tool == null) return WindowText() ?? _last;
        var reader = Backend switch
        {
            "wl-copy" => ProgramPath.Find("wl-paste"),
            _ => _tool,
        };
        if (reader == null) return WindowText() ?? _last;
        var psi = new ProcessStartInfo(reader) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        switch (Backend)
        {
            case "wl-copy":
                psi.ArgumentList.Add("--no-newline");
                break;
            case "xclip":
                psi.ArgumentList.Add("-selection");
                psi.ArgumentList.Add("clipboard");
                psi.ArgumentList.Add("-o");
                break;
            case "xsel":
                psi.ArgumentList.Add("--clipboard");
                psi.ArgumentList.Add("--output");
                break;
        }
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return _last;
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync().Forget("DesktopClipboard.ReadToEndAsync");
            // A paste must not hang the window: an owner that does not answer leaves the last copied text.
            if (!p.WaitForExit(ReadTimeoutMilliseconds))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Log.Warning($"Reading the clipboard with {Backend} took too long; pasting what this app copied last.");
                return _last;
            }
            // An empty clipboard makes the tools fail; that is an empty text, not an error.
            return p.ExitCode == 0 ? output.GetAwaiter().GetResult() : "";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Reading the clipboard with {Backend} failed ({e.Message}).");
            return WindowText() ?? _last;
        }
    }

    private const int ReadTimeoutMilliseconds = 500;

    private static string? WindowText()
    {
        try
        {
            return Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
