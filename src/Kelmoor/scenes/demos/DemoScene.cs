/*
 * Builds a small scene of two screens, a message popup and the UI kit showcase, all under one UI
 * node. Build creates the screens first, fills their bodies, registers them with a new
 * UIController and then lets UIKitDemo add its own screen to the same controller. The button
 * handlers read UIController.instance only when clicked, which is why they can be wired before the
 * controller is created. ScreenType values are just lookup keys here and do not describe what a
 * screen shows.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Scenes;

/// <summary>A small scene that shows the screen spine at work: a start screen, a second screen, the message popup and the back key.</summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// Mixes accented Polish and Irish letters, so a glyph missing from the font shows up on the
    /// home screen.
    /// </summary>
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
            Label(body, "Welcome", "Welcome to Kelmoor", TextType.TITLE_1_60, Theme.TextColor, 0);
            Label(body, "Intro", "Walk the sculpture trail, hear the stories of the town, and find what is on this week.", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, 110, 200);
            Label(body, "Languages", Sample, TextType.SHORT_DESCRIPTION, Theme.TextColor, 340);
            // Opens the trail page, which is registered under AboutUs further down. The key used
            // here and the one used there must stay the same.
            Pill(body, "Open the trail", true, 520, () => UIController.instance.ShowNextScreen(ScreenType.AboutUs));
            Pill(body, "Show a message", false, 700, () => UIController.instance.ShowPopupMsg("Hello", "Every failure reaches you in a popup like this one."));
            Pill(body, "Open the UI kit", false, 880, () => UIController.instance.ShowNextScreen(ScreenType.Walkthrough));
        });
        trail.AddBody(body =>
        {
            Label(body, "Title", "Eight sculptures, one town", TextType.TITLE_1_60, Theme.TextColor, 0);
            Label(body, "Text", "Start at the market square and follow the river path. Each stop tells its story in six languages.", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, 110, 200);
            Pill(body, "Back to the start", false, 400, () => UIController.instance.ShowNextScreen(ScreenType.TrailList));
        });

        var controller = new Node("UIController").AddComponent<UIController>();
        // TrailList is the key of the home screen, so the scene starts there and the trail page's
        // ways back lead there too.
        controller.StartScreen = ScreenType.TrailList;
        controller.Screens.Add(new UIScreen(ScreenType.TrailList, home));
        controller.Screens.Add(new UIScreen(ScreenType.AboutUs, trail));
        controller.Screens.Add(new UIScreen(ScreenType.PopupMSG, popup));

        // UI kit showcase: a carousel and a button for every overlay, on a screen of its own.
        UIKitDemo.AddTo(ui, controller, popup, ScreenType.Walkthrough, ScreenType.TrailList);
    }

    /// <summary>
    /// Builds the canvas root, background, content panel and header, then adds the view. The panel
    /// must be named UIBase.PARENT, since DemoScreen.AddBody finds it by that name.
    /// </summary>
    private static T Screen<T>(Node parent, string name, string title, bool back, int sort) where T : DemoScreen, new()
    {
        var node = Ui.CanvasRoot(name, parent, sort);
        Ui.Fill(new Node(UIBase.BACKGROUND, node).Stretch(), Theme.Background);
        var panel = new Node(UIBase.PARENT, node).Stretch();
        var header = Ui.TopBand(panel, "Header", 0, Theme.HeaderHeight);
        Ui.Fill(header, Theme.Primary);
        // Equal insets on both sides keep the title centred in the header, although only the left
        // side can hold a chevron.
        Ui.Label(header, "Title", title, TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.MiddleCenter).Node.Stretch(140, 0, 140, 0);
        var view = node.AddComponent<T>();
        if (back)
        {
            var chevron = new Node("Back", header).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(120, 120));
            Ui.Label(chevron, "Glyph", "‹", TextType.SUB_TITLE_60, Theme.OnPrimary, TextAnchor.MiddleCenter, size: 90, fixedSize: true).Node.Stretch();
            // The view must already exist here. OnBack is virtual, so the chevron runs the
            // override of T, such as the one in DemoTrailUI.
            chevron.AddComponent<Button>().OnClick.AddListener(view.OnBack);
        }
        node.AddComponent<MoveAnimatable>().direction = AnimationDirection.Left;
        node.AddComponent<FadeBackgroundAnimatable>();
        node.AddComponent<UIAnimator>();
        return view;
    }

    /// <summary>A text block hung from the top of its parent, padded to the screen margins.</summary>
    private static Text Label(Node parent, string name, string content, TextType type, Color color, float top, float height = 90) =>
        Ui.Label(Ui.TopBand(parent, name, top, height, Theme.ScreenPadding), name, content, type, color, TextAnchor.UpperLeft);

    /// <summary>
    /// Anchor and pivot both sit at the top centre, so top counts downwards: 520 becomes a y of
    /// -520. The label doubles as the node's name.
    /// </summary>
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
    /// <summary>
    /// The body starts one medium gap below the header, so the top values given to labels and
    /// buttons count from there, not from the screen's edge. The panel must exist before this is
    /// called.
    /// </summary>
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
