using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes;

/// <summary>Small building blocks of the theme for scene builders: filled shapes, styled labels, pill buttons, screen roots.</summary>
public static class UiParts
{
    /// <summary>A full-screen root with its own canvas and hit tester.</summary>
    public static Node ScreenRoot(string name, Node? parent, int sortOrder)
    {
        var node = new Node(name, parent).Stretch();
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        node.AddComponent<HitTester>();
        return node;
    }

    /// <summary>A plain filled (optionally rounded, shadowed) rectangle on a node.</summary>
    public static Image Fill(Node node, Color color, float radius = 0f, bool shadow = false, bool raycast = true)
    {
        var img = node.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        if (shadow) img.Shadow = new Shadow(Theme.ShadowOffset, Theme.ShadowBlur, Theme.ShadowColor);
        return img;
    }

    /// <summary>A text in one of the shared text types; its style comes from the style table when it wakes.</summary>
    public static Text Label(Node parent, string name, string content, TextType type, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var node = new Node(name, parent);
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        node.AddComponent<MyText>().type = type;
        // Applied at once as well, so a label built outside a deferred scope is styled too.
        MyText.Apply(text, Theme.Style(type));
        return text;
    }

    /// <summary>A pill-shaped button: primary filled or secondary outlined, with press feedback.</summary>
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
        var text = Label(node, "Label", label, TextType.BTN_TEXT, primary ? Theme.OnPrimary : Theme.Primary);
        text.Node.Stretch();
        var punch = node.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return button;
    }
}
