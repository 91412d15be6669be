using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One walkthrough page: picture, title and (when the page has one) description.</summary>
public class WalkthroughPage : Component
{
    public Image? img;
    public Text? title;
    public Text? description;

    /// <summary>The frame's own art while the picture is not there; it goes when the picture shows.</summary>
    public Node? placeholder;

    public void SetData(WalkThrough _walkThrough)
    {
        if (title != null) title.Content = _walkThrough.title;
        if (description != null) description.Content = _walkThrough.description;
        if (img != null) PagePicture.Show(img, _walkThrough.image, _walkThrough.texture2D, placeholder);
    }
}

/// <summary>Shows a record's picture in a page's image: the downloaded texture when there is one, else the cached file through an
/// image loader; until the picture is there the frame keeps its own art.</summary>
public static class PagePicture
{
    /// <param name="placeholder">Art under the picture: hidden once the picture shows, so its colours cannot fringe the picture's
    /// anti-aliased edge (a dark ground showed along the rounded bottom).</param>
    public static void Show(Image img, string url, Texture? texture, Node? placeholder = null)
    {
        if (texture?.Image != null)
        {
            img.Sprite = Sprite.FromImage(texture.Image);
            img.Color = Color.White;
            placeholder?.SetActive(false);
            return;
        }
        if (string.IsNullOrEmpty(url)) return;
        var node = img.Node;
        var loader = node.GetComponent<ImageLoader>() ?? node.AddComponent<ImageLoader>();
        loader.img = img;
        var reveal = node.GetComponent<RevealWhenLoaded>() ?? node.AddComponent<RevealWhenLoaded>();
        reveal.img = img;
        reveal.placeholder = placeholder;
        loader.Downloading(url, null);
    }
}

/// <summary>Keeps a picture transparent over its placeholder art until the loader has put a sprite in it.</summary>
public sealed class RevealWhenLoaded : Component
{
    public Image? img;
    public Node? placeholder;

    protected override void Update()
    {
        if (img == null || img.IsDestroyed) return;
        var shown = img.Sprite != null;
        if (shown && img.Color.A < 1f) img.Color = Color.White;
        else if (!shown && img.Color.A > 0f) img.Color = Color.Clear;
        if (placeholder != null && !placeholder.IsDestroyed && placeholder.ActiveSelf == shown) placeholder.SetActive(!shown);
    }
}
