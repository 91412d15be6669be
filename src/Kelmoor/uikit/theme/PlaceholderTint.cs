using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Keeps a picture frame in the soft placeholder tint while it has no picture (loading or failed), untinted once it has one.</summary>
public class PlaceholderTint : Component
{
    public Image? img;
    public Color Tint = Theme.Placeholder;

    protected override void Awake() => img ??= Node.GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (img != null) img.Color = img.Sprite == null ? Tint : Color.White;
    }
}
