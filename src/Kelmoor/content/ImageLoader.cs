using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor;

/// <summary>Shows any picture address in the image widget on its node, through the media cache, with a spinner while it loads.</summary>
/// <remarks>The picture is decoded at the size the widget has (the cached file stays whole). When calls overlap — a list row
/// reused for another record — only the latest address is shown.</remarks>
public class ImageLoader : Component
{
    public Image? img;
    public Node? spiner;

    // The sprite this loader made, so that only its own pictures are released, never a shared placeholder.
    private Sprite? _shown;
    private Texture? _shownTexture;
    private int _request;

    protected override void Awake()
    {
        img ??= Node.GetComponent<Image>();
        if (spiner == null && Node.Children.Count > 0) spiner = Node.Children[0];
    }

    /// <summary>Shows the picture at <paramref name="url"/>; <paramref name="texture2D"/> is not used. An empty address has nothing to wait
    /// for: no spinner and no picture, so the frame shows its placeholder (not an earlier record's picture). A failed download
    /// leaves the previous picture.</summary>
    public void Downloading(string url, Texture? texture2D)
    {
        int request = ++_request;
        if (string.IsNullOrEmpty(url))
        {
            SetNull();
            ShowSpinner(false);
            return;
        }
        ShowSpinner(true);
        Fetch(url, request).Forget("ImageLoader.Fetch");
    }

    /// <summary>Releases the shown picture and shows none.</summary>
    public void SetNull()
    {
        if (_shown != null)
        {
            _shown.Dispose();
            _shownTexture?.Dispose();
            _shown = null;
            _shownTexture = null;
        }
        if (img != null && !img.IsDestroyed) img.Sprite = null;
    }

    protected override void OnDestroy() => SetNull();

    /// <summary>The widget's size in pixels; the display's when it has none yet.</summary>
    public SKSizeI DrawSize()
    {
        var rt = Runtime.Current;
        var size = img != null && !img.IsDestroyed ? img.Node.Size * rt.UiScale : default;
        if (size.X < 1 || size.Y < 1) return new SKSizeI(Math.Max(1, rt.DisplayState.Width), Math.Max(1, rt.DisplayState.Height));
        return new SKSizeI((int)Math.Ceiling(size.X), (int)Math.Ceiling(size.Y));
    }

    private async Task Fetch(string url, int request)
    {
        await Services.Download(url, t => Show(t, request), DrawSize());
        if (request == _request && !IsDestroyed) ShowSpinner(false);
    }

    private void Show(Texture texture, int request)
    {
        if (IsDestroyed || request != _request || img == null || img.IsDestroyed)
        {
            // Nobody will show it: let it go at once.
            texture.Image?.Dispose();
            texture.Dispose();
            return;
        }
        SetNull();
        _shown = Asset.GetSprite(texture);
        _shownTexture = texture;
        img.Sprite = _shown;
    }

    private void ShowSpinner(bool on)
    {
        if (spiner != null && !spiner.IsDestroyed) spiner.SetActive(on);
    }
}
