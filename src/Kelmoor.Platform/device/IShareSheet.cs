namespace Kelmoor.Platform;

/// <summary>What a share hands to the share sheet.</summary>
public sealed class ShareRequest
{
    public string Subject { get; set; } = "";

    /// <summary>Name of the shared item (details screens); may be empty.</summary>
    public string Title { get; set; } = "";

    public string Text { get; set; } = "";

    /// <summary>The link travelling with the text; may be empty.</summary>
    public string Url { get; set; } = "";
}

public enum ShareResult
{
    Unknown = 0,
    Shared = 1,
    NotShared = 2,
}

/// <summary>Told how a share ended and which target the visitor chose (empty when none).</summary>
public delegate void ShareResultCallback(ShareResult result, string shareTarget);

/// <summary>The share sheet: opens over the app with the request and reports the outcome once.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request, ShareResultCallback onResult);

    bool IsOpen { get; }
}

/// <summary>A share request built step by step, as the share sheet of a phone takes it.</summary>
public sealed class NativeShare
{
    private readonly ShareRequest _request = new();
    private ShareResultCallback? _callback;

    public NativeShare SetSubject(string subject)
    {
        _request.Subject = subject ?? "";
        return this;
    }

    public NativeShare SetTitle(string title)
    {
        _request.Title = title ?? "";
        return this;
    }

    public NativeShare SetText(string text)
    {
        _request.Text = text ?? "";
        return this;
    }

    public NativeShare SetUrl(string url)
    {
        _request.Url = url ?? "";
        return this;
    }

    public NativeShare SetCallback(ShareResultCallback callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Opens the registered share sheet over the app.</summary>
    public void Share()
    {
        var sheet = Runtime.Current.Get<IShareSheet>();
        if (sheet == null)
        {
            Log.Error("No share sheet is available on this platform.");
            _callback?.Invoke(ShareResult.NotShared, "");
            return;
        }
        sheet.Open(_request, _callback ?? ((_, _) => { }));
    }
}
