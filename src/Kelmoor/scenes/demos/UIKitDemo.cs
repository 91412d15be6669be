/*
 * Shows the UI kit on one screen: a carousel that advances by itself and four buttons that each
 * raise an overlay. Build makes a scene of its own around the showcase, while AddTo puts it into a
 * scene that already has a controller and a message popup. Both use BuildScreen for the frame,
 * gather the overlays in an OverlaySet and pass it to AddShowcase, whose click handlers keep using
 * that set. The download button has no real transfer behind it; FakeDownload raises the progress
 * events instead.
 */
using System.Collections;
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Scenes;

/// <summary>The UI kit showcase: a carousel of four pages with dots, swipes and timed steps, and a button for every overlay.</summary>
public static class UIKitDemo
{
    public const string SceneName = "UIKit";

    /// <summary>Seconds between the carousel's automatic steps.</summary>
    public const float AutoAdvanceSeconds = 5f;

    /// <summary>The overlays a showcase drives.</summary>
    public sealed record OverlaySet(UIController Controller, PopupMsgUI Popup, PopupDownlodingUI Download, LoadingUI Loading, NotificationPopup Notification);

    /// <summary>
    /// AddShowcase makes one page per entry, so a fifth entry becomes Page5 without further
    /// changes. Colour must be a hex string that Color.FromHex can parse.
    /// </summary>
    private static readonly (string Title, string Line, string Colour)[] Pages =
    {
        ("Kelmoor Green", "The village square and its old market cross", "#1E5A4C"),
        ("Heather Moor", "A circular walk above the town, 6 km", "#C8553D"),
        ("Stone Bridge", "Five arches over the river since 1742", "#3E6E8C"),
        ("Harbour Lights", "Evening views along the quay", "#8A6D3B"),
    };

    /// <summary>Builds the showcase scene: a controller, the showcase screen, both popups, the loading overlay and the banner.</summary>
    public static void Build(Scene scene)
    {
        // The scope closes only after the controller has its start screen and its screens, so
        // nothing it defers runs against a half-built scene. Keep the registration inside it.
        using (Runtime.Current.DeferAwake())
        {
            var ui = new Node("UI").Stretch();
            var controller = new Node("UIController").AddComponent<UIController>();
            var screen = BuildScreen(ui, "Showcase", "UI kit");
            var popup = Overlays.BuildPopupMsg(ui);
            var download = Overlays.BuildDownloadPopup(ui);
            var loading = Overlays.BuildLoading();
            var notification = Overlays.BuildNotification();
            controller.StartScreen = ScreenType.TrailList;
            // The showcase is registered under the same key as StartScreen; if the two differed,
            // the controller would have no view for its start screen.
            controller.Screens.Add(new UIScreen(ScreenType.TrailList, screen));
            Overlays.Register(controller, popup, download);
            AddShowcase(screen.Node.Find(UIBase.PARENT)!, screen, new OverlaySet(controller, popup, download, loading, notification));
        }
    }

    /// <summary>Adds the showcase to another scene: its screen under <paramref name="type"/> (back leads to <paramref name="back"/>), the download popup, the loading overlay and the banner.</summary>
    /// <remarks>The scene's message popup must be the kit's <see cref="PopupMsgUI"/>, registered under <see cref="ScreenType.PopupMSG"/>.</remarks>
    public static OverlaySet AddTo(Node ui, UIController controller, PopupMsgUI popup, ScreenType type, ScreenType back)
    {
        using (Runtime.Current.DeferAwake())
        {
            var screen = BuildScreen(ui, "UIKit", "UI kit", back);
            var download = Overlays.BuildDownloadPopup(ui);
            var set = new OverlaySet(controller, popup, download, Overlays.BuildLoading(), Overlays.BuildNotification());
            controller.Screens.Add(new UIScreen(type, screen));
            // Only the download popup is added, because the message popup must already be
            // registered by the caller. The loading overlay and the banner are not registered as
            // screens; the buttons reach them through the set.
            controller.Screens.Add(new UIScreen(ScreenType.PopupDownloding, download));
            AddShowcase(screen.Node.Find(UIBase.PARENT)!, screen, set);
            return set;
        }
    }

    /// <summary>A plain screen view with the theme's background and header, fading in; with a back chevron when it has somewhere to go back to.</summary>
    public static UIKitDemoScreen BuildScreen(Node parent, string name, string title, ScreenType? back = null)
    {
        var root = Ui.CanvasRoot(name, parent, 0);
        Ui.Fill(new Node(UIBase.BACKGROUND, root).Stretch(), Theme.Background);
        var panel = new Node(UIBase.PARENT, root).Stretch();
        var header = Ui.TopBand(panel, "Header", 0, Theme.HeaderHeight);
        Ui.Fill(header, Theme.Primary);
        Ui.Label(header, "Title", title, TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.MiddleCenter).Node.Stretch();
        root.AddComponent<UIAnimator>();
        root.AddComponent<FadeAnimatable>();
        var view = root.AddComponent<UIKitDemoScreen>();
        // With no target, BackTo stays null: no chevron is made, and OnBack does nothing when the
        // back key calls it.
        view.BackTo = back;
        if (back != null)
        {
            var chevron = new Node("Back", header).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(Theme.IconButtonSize, Theme.IconButtonSize));
            Ui.Label(chevron, "Glyph", "‹", TextType.SUB_TITLE_60, Theme.OnPrimary, TextAnchor.MiddleCenter, size: 90, fixedSize: true).Node.Stretch();
            var button = chevron.AddComponent<Button>();
            button.OnClick.AddListener(view.OnBack);
        }
        return view;
    }

    /// <summary>Adds the carousel and the overlay buttons to a screen's content panel.</summary>
    public static Carousel AddShowcase(Node panel, Component owner, OverlaySet o)
    {
        float width = 1080f - 2 * Theme.ScreenPadding;
        // The offset is for the carousel's centre. Adding 310, half of its height of 620, puts its
        // top edge at 960 - HeaderHeight - GapMedium, which is one medium gap below the header
        // when 960 is the panel's top measured from its middle.
        var carousel = Galleries.BuildCarousel(panel, new Vector2(width, 620), new Vector2(0, 960 - Theme.HeaderHeight - Theme.GapMedium - 310));
        carousel.Control.isNextWelcomeScreen = false;
        // ToList creates the page nodes once, here. A lazy Select would create them again each
        // time it was enumerated.
        var pages = Pages.Select((p, i) => Galleries.ColourPage("Page" + (i + 1), Color.FromHex(p.Colour), p.Title, p.Line)).ToList();
        // Not awaited, so the carousel may still be filling when this method returns it.
        Galleries.Fill(carousel, pages, AutoAdvanceSeconds).Forget("UIKitDemo.Fill");

        var section = Ui.Label(panel, "Section", "Overlays", TextType.SUB_TITLE_50, Theme.TextColor, TextAnchor.MiddleLeft);
        section.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(width, 80));

        // Hangs from 20 below the panel's middle, while the section label above ends at the
        // middle. The height counts four buttons and three gaps by hand, so another entry in specs
        // needs both numbers raised.
        var buttons = new Node("Buttons", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(width, 4 * Theme.ButtonHeight + 3 * Theme.GapSmall));
        buttons.AddComponent<FadeElementAnimatable>();
        var specs = new (string Label, bool Primary, Action Click)[]
        {
            ("Show message", true, () => o.Controller.ShowPopupMsg("Oops!", "360 video not available.", () => o.Notification.Show("The message was closed."))),
            ("Show loading", false, () =>
            {
                // Nothing else here ends the loading overlay, so its hiding is scheduled at once,
                // with a delay of 2 seconds.
                o.Loading.OnScreenShow();
                Helper.Execute(owner, o.Loading.OnScreenHide, 2f);
            }),
            ("Show download", false, () =>
            {
                // The popup opens before the routine starts, so it is already there for the first
                // progress value, 0.
                o.Controller.ShowDownlodingPopup("Tour video");
                owner.StartRoutine(FakeDownload(), nameof(FakeDownload));
            }),
            ("Show notification", false, () => o.Notification.Show("The trail map is saved for offline use.")),
        };
        for (int i = 0; i < specs.Length; i++)
        {
            // The node name is the label without spaces: "Show message" becomes "Showmessage".
            var b = Ui.PillButton(buttons, specs[i].Label.Replace(" ", ""), specs[i].Label, specs[i].Primary, width);
            // Each button sits one button height and one gap below the previous one. The fourth,
            // at i = 3, ends at four heights and three gaps, exactly the container's height.
            b.Node.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -i * (Theme.ButtonHeight + Theme.GapSmall)), new Vector2(width, Theme.ButtonHeight));
            b.OnClick.AddListener(specs[i].Click);
        }

        var hint = Ui.Label(panel, "Hint", "Swipe the pictures or tap a dot.", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.MiddleCenter);
        hint.Node.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Theme.GapLarge), new Vector2(width, 60));
        return carousel;
    }

    // Stands in for a real transfer: progress notifications over four seconds.
    private static IEnumerator FakeDownload()
    {
        const float seconds = 4f;
        // Sends one progress value per frame as a fraction of the four seconds: at t = 1 it
        // reports 0.25.
        for (float t = 0; t < seconds; t += Time.DeltaTime)
        {
            Events.DownloadProgress("tour-video.mp4", t / seconds);
            yield return null;
        }
        // The loop stops before it reports the end. With t at 3.9 it sends 0.975, and a step of
        // 0.2 then leaves the loop, so the full value is sent here.
        Events.DownloadProgress("tour-video.mp4", 1f);
    }
}
