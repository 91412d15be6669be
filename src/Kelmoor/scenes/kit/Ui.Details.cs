using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

// Pieces of the list and detail pages: pictures, chips, round action buttons, contact rows, strips, page dots, empty cards.
public static partial class Ui
{
    public const float ActionWidth = 164;
    public const float ActionHeight = 252;
    public const float ContactRowHeight = 120;
    public const float ChipHeight = 72;

    /// <summary>A picture filling its parent (cover crop) with rounded corners, a placeholder tint and a spinner while it loads.</summary>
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

    /// <summary>A small tinted pill with an icon and a one-line text; its width is the layout's (a <see cref="LayoutElement"/>).</summary>
    public static (Node Chip, Text Label) Chip(Node row, string name, IconKind kind, float preferredWidth, float flexibleWidth = 0)
    {
        var chip = new Node(name, row);
        chip.SizeDelta = new Vector2(preferredWidth, ChipHeight);
        chip.AddComponent(new LayoutElement { PreferredWidth = preferredWidth, MinWidth = 160, FlexibleWidth = flexibleWidth, PreferredHeight = ChipHeight, MinHeight = ChipHeight });
        Fill(chip, Theme.Primary.WithA(0.08f), ChipHeight / 2, raycast: false);
        var icon = Icon(chip, "Icon", kind, Theme.Primary, 44);
        icon.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(44, 44));
        var label = Label(chip, "Label", "", TextType.CAPTION_34, Theme.Primary);
        label.Node.Stretch(80, 0, 24, 0);
        label.MaxLines = 1;
        return (chip, label);
    }

    /// <summary>Sets a chip's text and fits the chip to it (icon and padding included), up to <paramref name="maxWidth"/>.</summary>
    public static void SetChipText(Text label, string text, float maxWidth = 880)
    {
        label.Content = text;
        var chip = label.Node.Parent!;
        void Fit()
        {
            float width = Math.Clamp(label.PreferredWidth + 80 + 28, 160, maxWidth);
            if (chip.GetComponent<LayoutElement>() is { } element) element.PreferredWidth = width;
            chip.SizeDelta = new Vector2(width, chip.SizeDelta.Y);
        }
        Fit();
        // A chip filled at one text size fits itself again when the visitor picks another.
        var follower = chip.GetComponent<TextSizeFollower>() ?? chip.AddComponent(new TextSizeFollower());
        follower.apply = Fit;
    }

    /// <summary>A row of chips filling <paramref name="node"/>, left to right.</summary>
    public static Node ChipRow(Node node)
    {
        node.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = Theme.GapSmall,
            ChildAlignment = TextAnchor.MiddleLeft,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        return node;
    }

    /// <summary>A round action button (primary disc, icon, press feedback) with a localised label under it; the disc and the label take the tap.</summary>
    public static Node ActionButton(Node row, string name, IconKind icon, string labelKey, Action onClick)
    {
        var node = new Node(name, row);
        node.SizeDelta = new Vector2(ActionWidth, ActionHeight);
        var hit = Fill(node, Color.Clear);
        var circle = new Node("Circle", node).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(Theme.IconButtonSize, Theme.IconButtonSize));
        Fill(circle, Theme.Primary, Theme.IconButtonSize / 2, shadow: true, raycast: false);
        Icon(circle, "Icon", icon, Theme.OnPrimary, 60);
        var dark = new Node("Dark", circle).Stretch();
        var darkImg = Fill(dark, new Color(0, 0, 0, 0), Theme.IconButtonSize / 2, raycast: false);
        var label = LocalisedLabel(node, "Label", labelKey, TextType.CAPTION_34, Theme.TextColor, TextAnchor.UpperCenter);
        label.Node.Stretch(0, 0, 0, Theme.IconButtonSize + 20);
        label.MaxLines = 2;
        // A long word shrinks the label rather than break between its letters.
        label.Node.AddComponent<WholeWords>();
        // Two lines of label under the disc at any text size.
        node.AddComponent(new FitToText { text = label, lines = 2, padding = Theme.IconButtonSize + 20, minHeight = ActionHeight });
        var button = node.AddComponent(new Button { TargetGraphic = hit, Transition = SelectionTransition.None });
        button.OnClick.AddListener(onClick);
        var punch = node.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return node;
    }

    /// <summary>A centred row for <see cref="ActionButton"/>s, of their height (which grows with the text size).</summary>
    public static Node ActionRow(Node column)
    {
        var actions = new Node("Actions", column);
        actions.AddComponent(new LayoutElement { MinHeight = ActionHeight });
        actions.AddComponent(new HorizontalLayoutGroup { ChildAlignment = TextAnchor.UpperCenter, ChildControlWidth = false, ChildControlHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        return actions;
    }

    /// <summary>A white card stacking contact rows.</summary>
    public static Node ContactCard(Node column, string name = "Contacts")
    {
        var card = new Node(name, column);
        Card(card).RaycastTarget = false;
        card.AddComponent(new VerticalLayoutGroup { Padding = new RectOffset(0, 0, 12, 12), ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        return card;
    }

    /// <summary>One contact line: an icon, its text and, when it opens something, a chevron and the whole row as the button.</summary>
    public static (Node Row, Text Text) ContactRow(Node card, string name, IconKind icon, Action? onClick)
    {
        var row = new Node(name, card);
        row.AddComponent(new LayoutElement { PreferredHeight = ContactRowHeight, MinHeight = ContactRowHeight });
        var hit = Fill(row, Color.Clear, raycast: onClick != null);
        var glyph = Icon(row, "Icon", icon, Theme.Primary, 56);
        glyph.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.ScreenPadding, 0), new Vector2(56, 56));
        var text = Label(row, "Text", "", TextType.SHORT_DESCRIPTION, Theme.TextColor);
        text.Node.Stretch(Theme.ScreenPadding + 56 + 32, 0, onClick != null ? 110 : Theme.ScreenPadding, 0);
        text.MaxLines = 2;
        // A long address takes two lines at a large text size: the row grows rather than cut it.
        row.AddComponent(new FitToText { text = text, padding = 36, minHeight = ContactRowHeight });
        if (onClick != null)
        {
            var chevron = Icon(row, "Open", IconKind.ChevronRight, Theme.TextSecondary, 44);
            chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Theme.ScreenPadding, 0), new Vector2(44, 44));
            row.AddComponent(new Button { TargetGraphic = hit }).OnClick.AddListener(onClick);
        }
        return (row, text);
    }

    /// <summary>A sideways strip filling <paramref name="node"/> and bleeding into the screen padding; items go under the returned content.</summary>
    public static (ScrollRect Scroll, Node Content) HorizontalStrip(Node node)
    {
        var viewport = new Node("Viewport", node).Stretch(-Theme.ScreenPadding, 0, -Theme.ScreenPadding, 0);
        viewport.AddComponent<RectMask2D>();
        Fill(viewport, Color.Clear);
        var content = new Node("Content", viewport);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, 8, 32),
            Spacing = Theme.GapSmall,
            ChildAlignment = TextAnchor.UpperLeft,
            ChildControlWidth = false,
            ChildControlHeight = false,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        content.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        var scroll = node.AddComponent(new ScrollRect { Horizontal = true, Vertical = false, Viewport = viewport, Content = content, MovementType = MovementType.Clamped });
        return (scroll, content);
    }

    /// <summary>One page dot of a carousel, in the theme's dot colours; a tap goes to its page.</summary>
    public static Toggle Dot(Node parent, ScrollControl control)
    {
        var dot = new Node("Dot", parent);
        dot.SizeDelta = new Vector2(Galleries.DotSize, Galleries.DotSize);
        var idle = Fill(dot, Theme.DotIdle, Galleries.DotSize / 2);
        var on = new Node("On", dot).Stretch();
        var onImg = Fill(on, Theme.Surface, Galleries.DotSize / 2, raycast: false);
        var toggle = dot.AddComponent(new Toggle { TargetGraphic = idle, Graphic = onImg, Transition = SelectionTransition.None });
        dot.AddComponent<PageDot>().scrollControl = control;
        return toggle;
    }

    /// <summary>A friendly card for a list with nothing in it: an icon and a localised line, centred.</summary>
    public static (Node Card, Text Text) EmptyCard(Node parent, string name, string key, IconKind icon = IconKind.Info)
    {
        var card = new Node(name, parent);
        card.AddComponent(new LayoutElement { PreferredHeight = 360, MinHeight = 360 });
        Card(card).RaycastTarget = false;
        var glyph = Icon(card, "Icon", icon, Theme.Primary.WithA(0.6f), 96);
        glyph.Node.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(96, 96));
        var text = LocalisedLabel(card, "Text", key, TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        text.Node.Stretch(Theme.ScreenPadding, 60, Theme.ScreenPadding, 200);
        text.MaxLines = 3;
        return (card, text);
    }
}
