using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

/// <summary>How a screen comes and goes.</summary>
public enum ScreenMotion
{
    /// <summary>Content and background fade (full screens).</summary>
    Fade,

    /// <summary>The content slides in from the left over a dim that fades (the side menu).</summary>
    SlideFromLeft,

    /// <summary>No animator: the screen switches at once.</summary>
    None,
}

/// <summary>Builds a screen view's object: canvas, hit tester, "Background", "Parent", animator; and the shared header.</summary>
public static class ScreenFrame
{
    public const int ScreenSortOrder = 100;
    public const int MenuSortOrder = 300;

    public static (T View, Node Parent) Build<T>(Node uiRoot, string name, Color background, ScreenMotion motion = ScreenMotion.Fade, int sortOrder = ScreenSortOrder)
        where T : UIScreenView, new()
    {
        var root = Ui.CanvasRoot(name, uiRoot, sortOrder);
        var bg = new Node(UIBase.BACKGROUND, root).Stretch();
        Ui.Fill(bg, background);
        var parent = new Node(UIBase.PARENT, root).Stretch();
        switch (motion)
        {
            case ScreenMotion.Fade:
                root.AddComponent<UIAnimator>();
                root.AddComponent<FadeBackgroundAnimatable>();
                root.AddComponent<FadeAnimatable>();
                break;
            case ScreenMotion.SlideFromLeft:
                root.AddComponent<UIAnimator>();
                root.AddComponent<FadeBackgroundAnimatable>();
                // "Right" starts the panel one span to the left; a reverse hide sends it back there.
                root.AddComponent(new MoveAnimatable { direction = AnimationDirection.Right, AnimationTransition = AnimationTransition.Forward });
                break;
        }
        var view = root.AddComponent<T>();
        return (view, parent);
    }

    /// <summary>The header: primary band 180 high with the title centred, a back chevron when the screen goes back, the menu button on the right.</summary>
    public static Text Header(Node parent, string? titleKey, string fallbackTitle, Action? onBack, bool menuButton = true)
    {
        var header = Ui.TopBand(parent, "Header", 0, Theme.HeaderHeight);
        Ui.Fill(header, Theme.Primary);
        Text title;
        // A section's header reads as its menu entry does.
        if (titleKey != null) title = Ui.SectionLabel(header, "Title", titleKey, TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.MiddleCenter);
        else title = Ui.Label(header, "Title", fallbackTitle, TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.MiddleCenter);
        title.Node.Stretch(180, 0, 180, 0);
        // A long title takes a second line; at a large text size it shrinks towards its design size to fit the band.
        title.MaxLines = 2;
        var fit = title.Node.AddComponent(new BestFitText { MinSize = Theme.Style(TextType.TITLE_2_50).size });
        TextSizeFollower.Follow(title.Node, () => fit.MaxSize = (int)MathF.Round(fit.MinSize * TextSize.Factor));
        if (onBack != null)
        {
            var back = Ui.IconButton(header, "Back", IconKind.Back, Theme.OnPrimary, onBack);
            back.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), back.Node.SizeDelta);
        }
        if (menuButton)
        {
            var menu = Ui.IconButton(header, "MenuButton", IconKind.Menu, Theme.OnPrimary, () => UIController.instance?.OpenMenuScreen());
            menu.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), menu.Node.SizeDelta);
        }
        return title;
    }

    /// <summary>The area under the header, kept clear of the mini-player while it shows.</summary>
    public static Node Body(Node parent)
    {
        var body = new Node("Body", parent).Stretch(0, 0, 0, Theme.HeaderHeight);
        body.AddComponent<BottomInset>();
        return body;
    }
}
