using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;
using Kelmoor.Scenes;

namespace Kelmoor.Scenes.Kit;

/// <summary>The type scale of the look, by role.</summary>
public readonly record struct TextRole(float Size, FontStyle Style, float LineSpacing = 1f)
{
    public static readonly TextRole Title1 = new(60, FontStyle.Bold);
    public static readonly TextRole Title2 = new(50, FontStyle.Bold);
    public static readonly TextRole SubTitle60 = new(60, FontStyle.Normal);
    public static readonly TextRole SubTitle50 = new(50, FontStyle.Normal);
    public static readonly TextRole Short = new(40, FontStyle.Normal, 1.2f);
    public static readonly TextRole Long = new(38, FontStyle.Normal, 1.35f);
    public static readonly TextRole ButtonText = new(44, FontStyle.Medium);
    public static readonly TextRole Caption = new(34, FontStyle.Normal, 1.2f);
}

/// <summary>Small builders for the nodes the screens are made of, in the shared look.</summary>
public static class Ui
{
    public const string Table = UITextTables.TableName;

    public static Node Child(Node parent, string name) => new(name, parent);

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

    public static Text Label(Node parent, string name, string text, TextRole role, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var node = parent.Name == name && parent.GetComponent<Graphic>() == null ? parent : new Node(name, parent);
        var t = node.AddComponent(new Text
        {
            Content = text,
            FontSize = role.Size,
            FontStyle = role.Style,
            LineSpacing = role.LineSpacing,
            Alignment = align,
            WrapMode = TextWrapMode.Wrap,
            Overflow = TextOverflow.Ellipsis,
            RaycastTarget = false,
        });
        t.Color = color ?? Theme.TextColor;
        return t;
    }

    /// <summary>A text of one of the shared text types (styled by <see cref="MyText"/>), wrapping, ending in "…" when cut.</summary>
    public static Text Label(Node parent, string name, string text, TextType type, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = UiParts.Label(parent, name, text, type, color ?? Theme.TextColor, align);
        t.WrapMode = TextWrapMode.Wrap;
        t.Overflow = TextOverflow.Ellipsis;
        return t;
    }

    /// <summary>A text of a shared type from "UI_Text" in the current locale.</summary>
    public static Text LocalisedLabel(Node parent, string name, string key, TextType type, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Label(parent, name, Localization.IsInitialized ? Localization.GetLocalizedString(Table, key) : key, type, color, align);
        Localise(t, key);
        return t;
    }

    /// <summary>Keeps the text in the selected locale (entry <paramref name="key"/> of "UI_Text").</summary>
    public static LocalizeStringEvent Localise(Text text, string key, Action<string>? apply = null)
    {
        var loc = text.Node.AddComponent(new LocalizeStringEvent { Table = Table, OnUpdateString = apply ?? (s => text.Content = s) });
        loc.Key = key;
        return loc;
    }

    /// <summary>A text from "UI_Text" in the current locale, with its scene text the English entry.</summary>
    public static Text LocalisedLabel(Node parent, string name, string key, TextRole role, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Label(parent, name, Localization.IsInitialized ? Localization.GetLocalizedString(Table, key) : key, role, color, align);
        Localise(t, key);
        return t;
    }

    public static Image Fill(Node node, Color color, float radius = 0) => UiParts.Fill(node, color, radius);

    /// <summary>A white card with the look's radius and soft shadow.</summary>
    public static Image Card(Node node, float radius = Theme.CardRadius)
    {
        var img = Fill(node, Theme.Surface, radius);
        img.Shadow = Shadow.Card;
        return img;
    }

    public static Icon Icon(Node parent, string name, IconKind kind, Color color, float size)
    {
        var n = new Node(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var icon = n.AddComponent(new Icon { Kind = kind });
        icon.Color = color;
        return icon;
    }

    /// <summary>A pill-shaped button with a localised label; primary is filled, secondary outlined; it fills <paramref name="area"/>.</summary>
    public static Button PillButton(Node area, string key, bool primary, Action onClick)
    {
        var button = UiParts.PillButton(area, "Button", key, primary);
        button.Node.Stretch();
        var label = button.Node.Find("Label")!.GetComponent<Text>()!;
        label.Node.Stretch(24, 0, 24, 0);
        label.MaxLines = 1;
        label.Overflow = TextOverflow.Ellipsis;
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
