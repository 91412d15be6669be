using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One picture of a stop's or a local link's gallery.</summary>
public class CarouselPage : Component
{
    public ImageLoader? img;

    public void LoadImage(PoiImage poiImg) => img?.Downloading(poiImg.images, poiImg.texture2D);
}
