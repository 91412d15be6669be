using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Scenes;

/// <summary>A small scene that shows the screen spine at work: a start screen, a second screen, the message popup and the back key.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string Sample = "Gaeilge · Deutsch · Polski: ąęłńóśźż · éíóú";

    public static void Build(Scene scene)
    {
        var ui = new Node("UI");
        ui.Stretch();
        var home = Screen<DemoHomeUI>(ui, "Home", "Kelmoor guide", false, 0);
        var trail = Screen<DemoTrailUI>(ui, "Trail", "Sculpture trail", true, 0);
        var popup = Overlays.BuildPopupMsg(ui, "Close");

        home.AddBody(body =>
        {
            Label(body, "Welcome", "Welcome to Kelmoor", 60, FontStyle.Bold, Theme.TextColor, 0);
            Label(body, "Intro", "Walk the sculpture trail, hear the stories of the town, and find what is on this week.", 40, FontStyle.Normal, Theme.TextSecondary, 110, 200);
            Label(body, "Languages", Sample, 40, FontStyle.Normal, Theme.TextColor, 340);
            Pill(body, "Open the trail", true, 520, () => UIController.instance.ShowNextScreen(ScreenType.AboutUs));
            Pill(body, "Show a message", false, 700, () => UIController.instance.ShowPopupMsg("Hello", "Every failure reaches you in a popup like this one."));
            Pill(body, "Open the UI kit", false, 880, () => UIController.instance.ShowNextScreen(ScreenType.Walkthrough));
        });
        trail.AddBody(body =>
        {
            Label(body, "Title", "Eight sculptures, one town", 60, FontStyle.Bold, Theme.TextColor, 0);
            Label(body, "Text", "Start at the market square and follow the river path. Each stop tells its story in six languages.", 40, FontStyle.Normal, Theme.TextSecondary, 110, 200);
            Pill(body, "Back to the start", false, 400, () => UIController.instance.ShowNextScreen(ScreenType.TrailList));
        });

        var controller = new Node("UIController").AddComponent<UIController>();
        controller.StartScreen = ScreenType.TrailList;
        controller.Screens.Add(new UIScreen(ScreenType.TrailList, home));
        controller.Screens.Add(new UIScreen(ScreenType.AboutUs, trail));
        controller.Screens.Add(new UIScreen(ScreenType.PopupMSG, popup));

        // UI kit showcase: a carousel and a button for every overlay, on a screen of its own.
        UIKitDemo.AddTo(ui, controller, popup, ScreenType.Walkthrough, ScreenType.TrailList);
    }

    private static T Screen<T>(Node parent, string name, string title, bool back, int sort) where T : DemoScreen, new()
    {
        var node = Ui.CanvasRoot(name, parent, sort);
        var bg = new Node(UIBase.BACKGROUND, node).Stretch();
        bg.AddComponent<Image>().Color = Theme.Background;
        var panel = new Node(UIBase.PARENT, node).Stretch();
        var header = new Node("Header", panel);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, Theme.HeaderHeight);
        header.AddComponent<Image>().Color = Theme.Primary;
        var t = Label(header, "Title", title, 50, FontStyle.Bold, Theme.OnPrimary, 0, Theme.HeaderHeight);
        t.Alignment = TextAnchor.MiddleCenter;
        t.Node.Stretch(140, 0, 140, 0);
        var view = node.AddComponent<T>();
        if (back)
        {
            var chevron = new Node("Back", header).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(120, 120));
            var label = Label(chevron, "Glyph", "‹", 90, FontStyle.Normal, Theme.OnPrimary, 0, 120);
            label.Alignment = TextAnchor.MiddleCenter;
            label.Node.Stretch();
            chevron.AddComponent<Button>().OnClick.AddListener(view.OnBack);
        }
        node.AddComponent<MoveAnimatable>().direction = AnimationDirection.Left;
        node.AddComponent<FadeBackgroundAnimatable>();
        node.AddComponent<UIAnimator>();
        return view;
    }

    /// <summary>A text block hung from the top of its parent, padded to the screen margins.</summary>
    internal static Text Label(Node parent, string name, string content, float size, FontStyle style, Color color, float top, float height = 90)
    {
        var n = new Node(name, parent);
        n.AnchorMin = new Vector2(0, 1);
        n.AnchorMax = new Vector2(1, 1);
        n.Pivot = new Vector2(0.5f, 1);
        n.OffsetMin = new Vector2(Theme.ScreenPadding, -top - height);
        n.OffsetMax = new Vector2(-Theme.ScreenPadding, -top);
        var t = n.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.FontStyle = style;
        t.Color = color;
        t.Alignment = TextAnchor.UpperLeft;
        t.RaycastTarget = false;
        return t;
    }

    private static Button Pill(Node parent, string label, bool primary, float top, Action onClick, float width = 640)
    {
        var b = Ui.PillButton(parent, label, label, primary, width);
        var n = b.Node;
        n.AnchorMin = n.AnchorMax = new Vector2(0.5f, 1);
        n.Pivot = new Vector2(0.5f, 1);
        n.AnchoredPosition = new Vector2(0, -top);
        b.OnClick.AddListener(onClick);
        return b;
    }
}

/// <summary>A demo screen: content sits in a body under the header.</summary>
public abstract class DemoScreen : UIScreenView
{
    public void AddBody(Action<Node> fill)
    {
        var panel = Node.Find(PARENT)!;
        var body = new Node("Body", panel).Stretch(0, 0, 0, Theme.HeaderHeight + Theme.GapMedium);
        fill(body);
    }
}

public sealed class DemoHomeUI : DemoScreen
{
}

public sealed class DemoTrailUI : DemoScreen
{
    public override void OnBack() => UIController.instance.ShowNextScreen(ScreenType.TrailList);
}
