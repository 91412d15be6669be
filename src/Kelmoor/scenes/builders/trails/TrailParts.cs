using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>Pieces the trail screens share: round floating buttons and the map area.</summary>
public static class TrailParts
{
    public const float FabSize = 132f;

    /// <summary>A round floating button in the surface colour with a soft shadow.</summary>
    public static Button Fab(Node parent, string name, IconKind kind, Action onClick, Vector2 anchor, Vector2 position)
    {
        var button = Ui.IconButton(parent, name, kind, Theme.Primary, onClick, Theme.Surface, FabSize);
        button.Node.Place(anchor, anchor, position, new Vector2(FabSize, FabSize));
        if (button.TargetGraphic is Image img) img.Shadow = Theme.CardShadow;
        return button;
    }

    /// <summary>The map area: the land colour until the map draws, and the image element the map draws into.</summary>
    public static RawImage MapArea(Node parent)
    {
        var area = new Node("Map", parent).Stretch();
        Ui.Fill(area, Theme.MapBackground).RaycastTarget = false;
        var image = new Node("MapImage", area).Stretch();
        return image.AddComponent(new RawImage { ScaleMode = ImageScaleMode.Stretch });
    }
}
