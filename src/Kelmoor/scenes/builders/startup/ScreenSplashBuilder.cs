/*
 * Builds the splash screen on a canvas of its own, with the illustration behind and the content in
 * front. Build reads the view's timings from the configuration, places the name and tagline from
 * the top edge and the panels from the bottom edge, and hands the view their animations. Panel
 * gives each moving part its slide. At the end the language dropdown is filled from the store
 * passed in, so the store must already hold the shipped list when Build is called.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Art;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The splash screen's layout: the town at dawn, the name, and the download panels over the foreground.</summary>
public static class ScreenSplashBuilder
{
    public static ScreenSplashUI Build(Node uiRoot, ApiData store)
    {
        var root = Ui.CanvasRoot("Splash", uiRoot, ScreenFrame.ScreenSortOrder);
        // Added before the content node, so the name and the panels are drawn over the picture.
        new Node(UIBase.BACKGROUND, root).Stretch().AddComponent<TownIllustration>();
        var parent = new Node(UIBase.PARENT, root).Stretch();
        var view = root.AddComponent<ScreenSplashUI>();
        // This and the settings below come from the configuration, with the second argument as the
        // value when the key is absent.
        view.splashTime = AppConfig.GetFloat("Startup:splashTime", 5f);
        view.stallSeconds = AppConfig.GetFloat("Startup:StallSeconds", 10f);
        view.loadBehindSplash = AppConfig.GetBool("Startup:LoadBehindSplash", true);
        view.offlineAfterSeconds = AppConfig.GetFloat("Startup:OfflineAfterSeconds", 5f);
        view.afterSlideOutSeconds = AppConfig.GetFloat("Startup:AfterSlideOutSeconds", 0.5f);
        view.activationWaitSeconds = AppConfig.GetFloat("Startup:ActivationWaitSeconds", 1f);

        // The name over the sky
        var name = Ui.Label(parent, "AppName", "Kelmoor", TextType.TITLE_1_60, Theme.Primary, TextAnchor.MiddleCenter, size: 150, fixedSize: true);
        var nameNode = name.Node;
        nameNode.AnchorMin = new Vector2(0, 1);
        nameNode.AnchorMax = new Vector2(1, 1);
        nameNode.Pivot = new Vector2(0.5f, 1);
        // Offsets count down from the top edge: the name fills 300 to 520 and the tagline 540 to
        // 680, which leaves 20 between them.
        nameNode.OffsetMin = new Vector2(Theme.ScreenPadding, -520);
        nameNode.OffsetMax = new Vector2(-Theme.ScreenPadding, -300);
        name.MaxLines = 1;
        var tagline = Ui.LocalisedLabel(parent, "Tagline", "Splash_Tagline", TextType.SUB_TITLE_50, Theme.TextSecondary, TextAnchor.UpperCenter, size: 44);
        tagline.Node.AnchorMin = new Vector2(0, 1);
        tagline.Node.AnchorMax = new Vector2(1, 1);
        tagline.Node.Pivot = new Vector2(0.5f, 1);
        tagline.Node.OffsetMin = new Vector2(Theme.GapLarge, -680);
        tagline.Node.OffsetMax = new Vector2(-Theme.GapLarge, -540);
        tagline.MaxLines = 2;

        // The download panels, each sliding up from below the screen.
        var bg = Ui.BottomBand(parent, "DownloadBackground", 120, 440, Theme.ScreenPadding);
        Ui.Fill(bg, new Color(1, 1, 1, 0.08f), Theme.CardRadius);
        // The background, title and progress panels are siblings and not nested, because each
        // slides with its own delay: the title at 0, the background at 0.1, the bar at 0.2.
        view.bgAnimatable = Panel(bg, root, 0.1f);

        float inset = Theme.ScreenPadding + Theme.GapMedium;
        // The background spans 120 to 560 from the bottom. The title panel, 302 to 512, and the
        // progress panel, 162 to 262, are placed to lie inside it, so these numbers must move
        // together.
        var titlePanel = Ui.BottomBand(parent, "DownloadTitle", 302, 210, inset);
        var title = Ui.LocalisedLabel(titlePanel, "Title", "Downloading_Content", TextType.TITLE_2_50, Theme.OnPrimary, TextAnchor.UpperLeft);
        Ui.TopFill(title.Node, 0, 70);
        title.MaxLines = 1;
        view.txtDownloadTitle = title;
        var note = Ui.LocalisedLabel(titlePanel, "Note", "Offline_Note", TextType.SHORT_DESCRIPTION, Theme.OnPrimary.WithA(0.75f), TextAnchor.UpperLeft);
        // The note takes 80 to 210, the rest of the panel's height of 210 under the title.
        Ui.TopFill(note.Node, 80, 130);
        note.MaxLines = 2;
        view.txtDownloadNote = note;
        view.downloadTitleAnimatable = Panel(titlePanel, root, 0f);

        var barPanel = Ui.BottomBand(parent, "DownloadProgress", 162, 100, inset);
        var barNode = Ui.TopBand(barPanel, "Bar", 0, 20);
        view.downloadProgress = Ui.ProgressBar(barNode, new Color(1, 1, 1, 0.22f), Theme.Accent, 20);
        view.txtProgress = Ui.Label(barPanel, "Progress", "", TextType.SHORT_DESCRIPTION, Theme.OnPrimary.WithA(0.85f), TextAnchor.UpperLeft);
        // Starts 20 below the bar and ends at 100, the panel's full height.
        Ui.TopFill(view.txtProgress.Node, 40, 60);
        view.downloadProgressbarAnimatable = Panel(barPanel, root, 0.2f);

        // The language choice and the continue button are part of the scene but stay off screen.
        var langPanel = Ui.BottomBand(parent, "SelectLanguage", 600, Theme.ButtonHeight, Theme.ScreenPadding * 2);
        view.languageDropdown = LanguageField.Build(langPanel);
        var selector = root.AddComponent<LanguageSelection>();
        // The selector works on the same dropdown the view holds, so both see one choice.
        selector.dropdown = view.languageDropdown;
        view.selectLanguageAnimate = Panel(langPanel, root, 0f);
        var continuePanel = Ui.BottomBand(parent, "Continue", 420, Theme.ButtonHeight, Theme.ScreenPadding * 2);
        Ui.PillButton(continuePanel, "Continue", true, view.ContinueAndLoadApp);
        view.continueBtnAnimate = Panel(continuePanel, root, 0.1f);

        // The options the splash reads before any language list arrives: the list shipped with the app.
        LanguageOptions.Fill(view.languageDropdown, store.multiLanguages);
        return view;
    }

    /// <summary>
    /// The screen's root is passed as the reference for the movement, not the panel's direct
    /// parent. The delay sets how far a panel lags behind the others when they start together.
    /// </summary>
    private static MovePanelAnimate Panel(Node node, Node reference, float delay) =>
        node.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom, _Parent = reference, delay = delay });
}
