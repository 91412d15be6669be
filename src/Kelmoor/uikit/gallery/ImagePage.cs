using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>A single-picture page; the same as <see cref="CarouselPage"/>.</summary>
public class ImagePage : Component
{
    public ImageLoader? img;

    public void LoadImage(PoiImage poiImg) => img?.Downloading(poiImg.images, poiImg.texture2D);
}
