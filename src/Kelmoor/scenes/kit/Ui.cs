using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

/// <summary>Small builders for the nodes the screens are made of, in the shared look: canvas roots, fills and cards,
/// texts of the type scale, pill and icon buttons, bands, scroll views and progress bars.</summary>
public static partial class Ui
{
    public const string Table = UITextTables.TableName;

    public static Node Child(Node parent, string name) => new(name, parent);

    /// <summary>A full-screen root with its own canvas at a sort order and, unless it only shows, a hit tester.</summary>
    public static Node CanvasRoot(string name, Node? parent, int sortOrder, bool enabled = true, bool hitTest = true)
    {
        var node = new Node(name, parent).Stretch();
        node.AddComponent(new Canvas { SortOrder = sortOrder }).Enabled = enabled;
        if (hitTest) node.AddComponent<HitTester>();
        return node;
    }

    /// <summary>A node anchored to the top of its parent, stretched across, at a distance from the top.</summary>
    public static Node TopBand(Node parent, string name, float top, float height, float sidePadding = 0)
    {
        var n = new Node(name, parent);
        n.AnchorMin = new Vector2(0, 1);
        n.AnchorMax = new Vector2(1, 1);
        n.Pivot = new Vector2(0.5f, 1);
        n.OffsetMin = new Vector2(sidePadding, -top - height);
        n.OffsetMax = new Vector2(-sidePadding, -top);
        return n;
    }

    /// <summary>A node anchored to the bottom of its parent, stretched across, at a distance from the bottom.</summary>
    public static Node BottomBand(Node parent, string name, float bottom, float height, float sidePadding = 0)
    {
        var n = new Node(name, parent);
        n.AnchorMin = new Vector2(0, 0);
        n.AnchorMax = new Vector2(1, 0);
        n.Pivot = new Vector2(0.5f, 0);
        n.OffsetMin = new Vector2(sidePadding, bottom);
        n.OffsetMax = new Vector2(-sidePadding, bottom + height);
        return n;
    }

    /// <summary>Stretches a node across its parent, at a distance from the parent's top, with a height.</summary>
    public static Node TopFill(Node n, float top, float height)
    {
        n.AnchorMin = new Vector2(0, 1);
        n.AnchorMax = new Vector2(1, 1);
        n.Pivot = new Vector2(0.5f, 1);
        n.OffsetMin = new Vector2(0, -top - height);
        n.OffsetMax = new Vector2(0, -top);
        return n;
    }

    /// <summary>
    /// A text of the type scale, wrapping and ending in "…" when cut, at the visitor's text size. Styled by
    /// <see cref="MyText"/> when it wakes and whenever the text size changes; a text of its own size (a tagline) keeps
    /// its type's weight and spacing and follows the text size too, unless it is fixed (a wordmark, a glyph).
    /// </summary>
    public static Text Label(Node parent, string name, string text, TextType type, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, int? size = null, bool fixedSize = false)
    {
        var node = parent.Name == name && parent.GetComponent<Graphic>() == null ? parent : new Node(name, parent);
        var t = node.AddComponent(new Text
        {
            Content = text,
            Alignment = align,
            WrapMode = TextWrapMode.Wrap,
            Overflow = TextOverflow.Ellipsis,
            RaycastTarget = false,
        });
        t.Color = color ?? Theme.TextColor;
        var style = Theme.Style(type);
        if (size is int own) style.size = own;
        node.AddComponent(new MyText { type = type, ownSize = size, fixedSize = fixedSize });
        // Applied at once as well, so a label built outside a deferred scope is styled too.
        MyText.Apply(t, fixedSize ? style : TextSize.Scale(style, TextSize.Factor));
        return t;
    }

    /// <summary>A text of a shared type from "UI_Text" in the current locale.</summary>
    public static Text LocalisedLabel(Node parent, string name, string key, TextType type, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, int? size = null)
    {
        var t = Label(parent, name, Localization.IsInitialized ? Localization.GetLocalizedString(Table, key) : key, type, color, align, size);
        Localise(t, key);
        return t;
    }

    /// <summary>A section's name (a "UI_Text" entry); the server's menu title wins for the sections its menu list names.</summary>
    public static Text SectionLabel(Node parent, string name, string key, TextType type, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft, int? size = null)
    {
        int index = SectionTitle.MenuIndexOf(key);
        if (index < 0) return LocalisedLabel(parent, name, key, type, color, align, size);
        var t = Label(parent, name, SectionTitle.ServerTitle(index) ?? (Localization.IsInitialized ? Localization.GetLocalizedString(Table, key) : key), type, color, align, size);
        var section = t.Node.AddComponent(new SectionTitle { text = t, key = key, menuIndex = index });
        Localise(t, key, _ => section.Refresh());
        return t;
    }

    /// <summary>Keeps the text in the selected locale (entry <paramref name="key"/> of "UI_Text").</summary>
    public static LocalizeStringEvent Localise(Text text, string key, Action<string>? apply = null)
    {
        var loc = text.Node.AddComponent(new LocalizeStringEvent { Table = Table, OnUpdateString = apply ?? (s => text.Content = s) });
        loc.Key = key;
        return loc;
    }

    /// <summary>A plain filled (optionally rounded, shadowed) rectangle on a node.</summary>
    public static Image Fill(Node node, Color color, float radius = 0f, bool shadow = false, bool raycast = true)
    {
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        if (shadow) img.Shadow = Theme.CardShadow;
        return img;
    }

    /// <summary>A white card with the look's radius and soft shadow.</summary>
    public static Image Card(Node node, float radius = Theme.CardRadius) => Fill(node, Theme.Surface, radius, shadow: true);

    public static Icon Icon(Node parent, string name, IconKind kind, Color color, float size)
    {
        var n = new Node(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var icon = n.AddComponent(new Icon { Kind = kind });
        icon.Color = color;
        return icon;
    }

    /// <summary>A pill-shaped button of a fixed width: primary filled or secondary outlined, with press feedback.</summary>
    public static Button PillButton(Node parent, string name, string label, bool primary, float width = 420f)
    {
        var node = new Node(name, parent);
        node.SizeDelta = new Vector2(width, Theme.ButtonHeight);
        var bg = Fill(node, primary ? Theme.Primary : Theme.Surface, Theme.ButtonRadius);
        if (!primary) bg.Outline = new Outline(4f, Theme.Primary);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        // The punch animates the press; the selectable's own feedback would fight it.
        button.Transition = SelectionTransition.None;
        var dark = new Node("Dark", node).Stretch();
        var darkImg = Fill(dark, new Color(0, 0, 0, 0), Theme.ButtonRadius, raycast: false);
        var text = Label(node, "Label", label, TextType.BTN_TEXT, primary ? Theme.OnPrimary : Theme.Primary, TextAnchor.MiddleCenter);
        text.Node.Stretch();
        // A long label shrinks to a floor, then wraps between words; it never breaks a word nor ends in "…" while two lines hold it.
        text.MaxLines = 2;
        text.Overflow = TextOverflow.Ellipsis;
        text.Node.AddComponent(new WholeWords { oneLine = true });
        var punch = node.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return button;
    }

    /// <summary>A pill-shaped button with a localised label; primary is filled, secondary outlined; it fills <paramref name="area"/>.</summary>
    public static Button PillButton(Node area, string key, bool primary, Action onClick)
    {
        var button = PillButton(area, "Button", key, primary);
        button.Node.Stretch();
        var label = button.Node.Find("Label")!.GetComponent<Text>()!;
        label.Node.Stretch(24, 0, 24, 0);
        if (Localization.IsInitialized) label.Content = Localization.GetLocalizedString(Table, key);
        Localise(label, key);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button of the look's size (120), transparent unless a fill is given.</summary>
    public static Button IconButton(Node parent, string name, IconKind kind, Color iconColor, Action onClick, Color? fill = null, float size = Theme.IconButtonSize)
    {
        var n = new Node(name, parent);
        n.SizeDelta = new Vector2(size, size);
        var bg = Fill(n, fill ?? Color.Clear, size / 2f);
        var button = n.AddComponent(new Button { TargetGraphic = bg });
        button.OnClick.AddListener(onClick);
        Icon(n, "Icon", kind, iconColor, size * 0.5f);
        return button;
    }

    /// <summary>A horizontal progress bar: a rounded track and a fill that grows with the value (0 to 1).</summary>
    public static Slider ProgressBar(Node node, Color track, Color fill, float height)
    {
        Fill(node, track, height / 2f);
        var area = new Node("Fill Area", node).Stretch();
        var fillNode = new Node("Fill", area).Stretch();
        Fill(fillNode, fill, height / 2f);
        var slider = node.AddComponent(new Slider { Interactable = false, Transition = SelectionTransition.None });
        slider.FillRect = fillNode;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    /// <summary>A vertical scroll view filling the node: viewport with a mask, content sized to what it holds.</summary>
    public static (ScrollRect Scroll, Node Content, ContentSizeFitter Fitter) VerticalScroll(Node node, RectOffset padding, float spacing)
    {
        var viewport = new Node("Viewport", node).Stretch();
        viewport.AddComponent<RectMask2D>();
        Fill(viewport, Color.Clear);
        var content = new Node("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        var layout = content.AddComponent(new VerticalLayoutGroup
        {
            Padding = padding,
            Spacing = spacing,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        _ = layout;
        var fitter = content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var scroll = node.AddComponent(new ScrollRect { Horizontal = false, Vertical = true, Viewport = viewport, Content = content });
        return (scroll, content, fitter);
    }
}
