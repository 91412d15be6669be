using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Scenes;

/// <summary>Builds the overlays that sit above the screens: loading, message popup, download popup, notification banner.</summary>
public static class Overlays
{
    public const int PopupSortOrder = 500;
    public const int NotificationSortOrder = 800;
    public const int LoadingSortOrder = 900;

    /// <summary>Popup card width: the screen less a large gap each side.</summary>
    public const float CardWidth = 1080f - 2 * Theme.GapLarge;

    /// <summary>The loading overlay: a dim over everything and a spinner on a round card; off until shown.</summary>
    public static LoadingUI BuildLoading(Node? parent = null)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("LoadingUI", parent, LoadingSortOrder, enabled: false);
            var content = new Node("Content", root).Stretch();
            content.CacheAsLayer = true;
            var group = content.AddComponent<CanvasGroup>();
            // The dim takes every touch, so nothing underneath reacts while loading.
            Ui.Fill(new Node("Dim", content).Stretch(), Theme.Dim);
            var loader = new Node("Loader", content).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            Ui.Fill(loader, Theme.Surface, 100f, shadow: true);
            var spin = new Node("Spinner", loader).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
            var spinner = spin.AddComponent<Spinner>();
            spinner.Color = Theme.Accent;
            spinner.Thickness = 12f;
            spinner.TrackColor = Theme.Divider;
            loader.SetActive(false);
            var ui = root.AddComponent<LoadingUI>();
            ui._canvasGroup = group;
            ui.loader = loader;
            return ui;
        }
    }

    /// <summary>A popup's frame: canvas, dim "Background", full-screen "Parent" and a centred card; fades in and out.</summary>
    private static (Node Root, Node Card) PopupFrame(string name, Node? parent)
    {
        var root = Ui.CanvasRoot(name, parent, PopupSortOrder);
        var bg = new Node(UIBase.BACKGROUND, root).Stretch();
        Ui.Fill(bg, Theme.Dim);
        var panel = new Node(UIBase.PARENT, root).Stretch();
        var card = new Node("Card", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, 600));
        Ui.Fill(card, Theme.Surface, Theme.CardRadius, shadow: true);
        card.AddComponent<CardStack>();
        card.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        root.AddComponent<UIAnimator>();
        root.AddComponent<FadeBackgroundAnimatable>();
        root.AddComponent<FadeAnimatable>();
        return (root, card);
    }

    /// <summary>The message popup: bold title, message, one pill button that closes it.</summary>
    /// <param name="buttonKey">The "UI_Text" entry of the button's label.</param>
    public static PopupMsgUI BuildPopupMsg(Node? parent = null, string buttonKey = "OK")
    {
        using (Runtime.Current.DeferAwake())
        {
            var (root, card) = PopupFrame("PopupMSG", parent);
            var title = Ui.Label(card, "Title", "", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
            var msg = Ui.Label(card, "Message", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.MiddleCenter);
            var close = Ui.PillButton(card, "Close", buttonKey, primary: true);
            card.GetComponent<CardStack>()!.SpaceBefore["Close"] = Theme.GapSmall;
            var view = root.AddComponent<PopupMsgUI>();
            view.txtTitle = title;
            view.txtMsg = msg;
            var label = close.Node.Find("Label")!.GetComponent<Text>()!;
            view.txtButton = label;
            // The built label follows the locale; a label a message sets for itself ("Try again") stays while it shows.
            view.buttonText = Ui.Localise(label, buttonKey, s =>
            {
                if (!view.HasOwnButtonLabel) label.Content = s;
            });
            close.OnClick.AddListener(view.ClosePopup);
            // A question's second button; only questions show it.
            var cancel = Ui.PillButton(card, "Cancel", "Cancel", primary: false);
            cancel.OnClick.AddListener(view.Cancel);
            cancel.Node.SetActive(false);
            view.cancelButton = cancel;
            return view;
        }
    }

    /// <summary>The download popup: a heading, the name with its percentage, a bar, and a button that closes it.</summary>
    /// <param name="headingKey">The "UI_Text" entry of the heading.</param>
    /// <param name="buttonKey">The "UI_Text" entry of the button's label.</param>
    public static PopupDownlodingUI BuildDownloadPopup(Node? parent = null, string headingKey = "Downloading", string buttonKey = "Close")
    {
        using (Runtime.Current.DeferAwake())
        {
            var (root, card) = PopupFrame("PopupDownloding", parent);
            Ui.LocalisedLabel(card, "Heading", headingKey, TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
            var name = Ui.Label(card, "Name", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.MiddleCenter);
            var barNode = new Node("Bar", card);
            barNode.SizeDelta = new Vector2(CardWidth - 2 * Theme.GapLarge, 24);
            Ui.Fill(barNode, Theme.Divider, 12f, raycast: false);
            var fill = new Node("Fill", barNode).Stretch();
            Ui.Fill(fill, Theme.Accent, 12f, raycast: false);
            var slider = barNode.AddComponent<Slider>();
            slider.Interactable = false;
            slider.Transition = SelectionTransition.None;
            slider.FillRect = fill;
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            var close = Ui.PillButton(card, "Close", buttonKey, primary: false);
            var closeLabel = close.Node.Find("Label")!.GetComponent<Text>()!;
            Ui.Localise(closeLabel, buttonKey);
            card.GetComponent<CardStack>()!.SpaceBefore["Close"] = Theme.GapSmall;
            var view = root.AddComponent<PopupDownlodingUI>();
            view.txtDownalodName = name;
            view.downlodProgress = slider;
            close.OnClick.AddListener(view.ClosePopup);
            return view;
        }
    }

    /// <summary>Width of the banner's action button.</summary>
    public const float NotificationActionWidth = 240;

    /// <summary>The notification banner: a dark card over the top of the screen that slides down, and back up when it leaves;
    /// an action button at its right end when the message has one.</summary>
    public static NotificationPopup BuildNotification(Node? parent = null)
    {
        using (Runtime.Current.DeferAwake())
        {
            // Only the action button takes touches: the rest of the banner lets them through to the screen.
            var root = Ui.CanvasRoot("NotificationPopup", parent, NotificationSortOrder, enabled: false);
            var banner = new Node("Banner", root);
            banner.AnchorMin = new Vector2(0, 1);
            banner.AnchorMax = new Vector2(1, 1);
            banner.Pivot = new Vector2(0.5f, 1);
            banner.SizeDelta = new Vector2(-2 * Theme.GapSmall, 168);
            banner.AnchoredPosition = new Vector2(0, -Theme.GapSmall);
            Ui.Fill(banner, Theme.TextColor, Theme.CardRadius, shadow: true, raycast: false);
            var dot = new Node("Dot", banner).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.GapMedium, 0), new Vector2(24, 24));
            Ui.Fill(dot, Theme.Accent, 12f, raycast: false);
            var text = Ui.Label(banner, "Message", "", TextType.SHORT_DESCRIPTION, Theme.OnPrimary, TextAnchor.MiddleLeft);
            text.Node.Stretch(Theme.GapMedium + 24 + Theme.GapSmall, 0, Theme.GapMedium, 0);
            text.MaxLines = 2;
            text.Overflow = TextOverflow.Ellipsis;
            var action = Ui.PillButton(banner, "Action", "", primary: false, NotificationActionWidth);
            action.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Theme.GapSmall, 0), new Vector2(NotificationActionWidth, 104));
            if (action.TargetGraphic is Image pill) pill.Outline = null;
            var actionLabel = action.Node.Find("Label")!.GetComponent<Text>()!;
            actionLabel.MaxLines = 2;
            action.Node.SetActive(false);
            var move = banner.AddComponent<MovePanelAnimate>();
            move.animationDirection = AnimationDirection.Top;
            move.AnimationTransition = AnimationTransition.Forward;
            move.multiplier = 0.2f;
            move.InAnimationEase = Ease.OutExpo;
            move.OutAnimationEase = Ease.InCubic;
            move._Parent = root;
            var popup = root.AddComponent<NotificationPopup>();
            popup.movePanelAnimate = move;
            popup.txtMsg = text;
            popup.actionButton = action;
            popup.txtAction = actionLabel;
            popup.textRight = Theme.GapMedium;
            popup.textRightWithAction = Theme.GapSmall + NotificationActionWidth + Theme.GapSmall;
            return popup;
        }
    }

    /// <summary>Registers the two popups with a controller under their screen types.</summary>
    public static void Register(UIController controller, PopupMsgUI popup, PopupDownlodingUI download)
    {
        controller.Screens.Add(new UIScreen(ScreenType.PopupMSG, popup));
        controller.Screens.Add(new UIScreen(ScreenType.PopupDownloding, download));
    }
}
