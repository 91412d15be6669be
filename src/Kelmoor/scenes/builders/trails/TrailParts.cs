using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>Pieces the trail screens share: rounded pictures, chips, round floating buttons, the map area.</summary>
public static class TrailParts
{
    public const float FabSize = 132f;

    /// <summary>A picture that fills the rectangle (cover crop) with rounded corners, a placeholder tint and a spinner while it loads.</summary>
    public static ImageLoader Picture(Node parent, string name, float radius)
    {
        var loader = Galleries.PicturePage(name);
        loader.Node.SetParent(parent);
        loader.Node.Stretch();
        if (loader.img != null)
        {
            loader.img.CornerRadius = radius;
            loader.img.RaycastTarget = false;
        }
        return loader;
    }

    /// <summary>A small pill with an icon and a text, placed from the left at <paramref name="x"/>.</summary>
    public static (Node Chip, Icon Icon, Text Label) Chip(Node row, string name, IconKind kind, float x, float width)
    {
        var chip = new Node(name, row).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, 72));
        Ui.Fill(chip, Theme.Primary.WithA(0.08f), 36).RaycastTarget = false;
        var icon = Ui.Icon(chip, "Icon", kind, Theme.Primary, 44);
        icon.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(44, 44));
        var label = Ui.Label(chip, "Label", "", TextType.SHORT_DESCRIPTION, Theme.Primary);
        label.Node.Stretch(80, 0, 20, 0);
        label.MaxLines = 1;
        label.FontSize = 36;
        return (chip, icon, label);
    }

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
