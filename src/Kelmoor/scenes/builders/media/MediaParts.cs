using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Media;

/// <summary>Pieces the media screens share: round controls floating over a picture, the title chip, the top shade.</summary>
internal static class MediaParts
{
    public static readonly Color Glass = new(0.08f, 0.1f, 0.09f, 0.55f);

    /// <summary>A round dark button with a white kit icon, placed by anchor and offset.</summary>
    public static Button FloatingIcon(Node parent, string name, IconKind kind, Action onClick, Vector2 anchor, Vector2 offset)
    {
        var b = Ui.IconButton(parent, name, kind, Theme.OnPrimary, onClick, Glass);
        b.Node.Place(anchor, anchor, offset, b.Node.SizeDelta);
        return b;
    }

    /// <summary>A round dark button with a media glyph.</summary>
    public static Button FloatingGlyph(Node parent, string name, MediaGlyphKind kind, Action? onClick, Vector2 anchor, Vector2 offset, float size = Theme.IconButtonSize)
    {
        var n = new Node(name, parent).Place(anchor, anchor, offset, new Vector2(size, size));
        var bg = Ui.Fill(n, Glass, size / 2f);
        var button = n.AddComponent(new Button { TargetGraphic = bg });
        if (onClick != null) button.OnClick.AddListener(onClick);
        var g = new Node("Glyph", n).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        g.AddComponent(new MediaGlyph { Kind = kind }).Color = Theme.OnPrimary;
        return button;
    }

    /// <summary>A pill at the top centre holding one line of text (the stop's name).</summary>
    public static Text TitleChip(Node parent, float top)
    {
        var chip = new Node("TitleChip", parent).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(600, 96));
        Ui.Fill(chip, Glass, 48);
        var t = Ui.Label(chip, "Title", "", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleCenter);
        t.Node.Stretch(36, 0, 36, 0);
        t.MaxLines = 1;
        t.Overflow = TextOverflow.Ellipsis;
        t.FontStyle = FontStyle.Medium;
        return t;
    }

    /// <summary>The back control of a full-bleed media screen, top left.</summary>
    public static Button Back(Node parent, Action onBack) =>
        FloatingIcon(parent, "Back", IconKind.Back, onBack, new Vector2(0, 1), new Vector2(Theme.ScreenPadding + 60, -(Theme.ScreenPadding + 60)));
}
