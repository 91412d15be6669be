using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One walkthrough page: picture, title and (when the page has one) description.</summary>
public class WalkthroughPage : Component
{
    public Image? img;
    public Text? title;
    public Text? description;

    public void SetData(WalkThrough _walkThrough)
    {
        if (title != null) title.Content = _walkThrough.title;
        if (description != null) description.Content = _walkThrough.description;
        if (img != null) PagePicture.Show(img, _walkThrough.image, _walkThrough.texture2D);
    }
}

/// <summary>Shows a record's picture in a page's image: the downloaded texture when there is one; otherwise the frame keeps its own art.</summary>
public static class PagePicture
{
    /// <summary>Hook of the picture loader (offline media cache): shows a picture address in an image.</summary>
    public static Action<Image, string>? Loader { get; set; }

    public static void Show(Image img, string url, Texture? texture)
    {
        if (texture?.Image != null)
        {
            img.Sprite = Sprite.FromImage(texture.Image);
            img.Color = Color.White;
            return;
        }
        if (!string.IsNullOrEmpty(url)) Loader?.Invoke(img, url);
    }
}
