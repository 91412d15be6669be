namespace Kelmoor.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);

    string GetText();
}

/// <summary>An in-memory clipboard for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public void SetText(string text) => _text = text;

    public string GetText() => _text;
}

/// <summary>The clipboard of the running app; in-memory when the host registered none.</summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get
        {
            var r = Runtime.Current;
            var c = r.Get<IClipboard>();
            if (c != null) return c;
            var memory = new MemoryClipboard();
            r.Register<IClipboard>(memory);
            return memory;
        }
    }
}
