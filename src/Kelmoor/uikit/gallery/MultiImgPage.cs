using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One picture of an event's gallery.</summary>
public class MultiImgPage : Component
{
    public ImageLoader? img;

    public void LoadImage(MultiImage mimg) => img?.Downloading(mimg.image, null);
}
