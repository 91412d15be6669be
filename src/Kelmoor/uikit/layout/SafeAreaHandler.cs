using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>Fits a full-screen rectangle into the display's safe area: top and bottom insets in portrait, left and right in landscape.</summary>
public class SafeAreaHandler : Component
{
    public Node rectTransform = null!;
    public Rect safeRect;
    public Vector2 minAnchor;
    public Vector2 maxAnchor;

    protected override void Start() => Helper.Execute(this, AdjustCanvas, 0.2f);

    /// <summary>Sets the anchors from the current safe area; the offsets stay as they are.</summary>
    public void AdjustCanvas()
    {
        rectTransform = Node;
        var orientation = Display.CurrentOrientation;
        safeRect = Display.SafeArea;
        float w = Display.Width, h = Display.Height;
        if (orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
        {
            minAnchor = new Vector2(safeRect.XMin / w, 0f);
            maxAnchor = new Vector2(safeRect.XMax / w, 1f);
        }
        else
        {
            minAnchor = new Vector2(0f, safeRect.YMin / h);
            maxAnchor = new Vector2(1f, safeRect.YMax / h);
        }
        rectTransform.AnchorMin = minAnchor;
        rectTransform.AnchorMax = maxAnchor;
    }
}
