/*
 * Lays out the language page and wires it to its view. The upper card holds the dropdown and the
 * save button, whose tap starts the view's SubmitAndSave. A second card below it holds a spinner,
 * a bar and a progress text, and carries the animation that moves it in from the bottom. The
 * builder stores these controls on the view and starts nothing itself: the view decides when the
 * spinner shows and when the card moves.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The language screen's layout: a card with the choice and the save button; the reload's progress slides up under it.</summary>
public static class LanguageScreenBuilder
{
    public static ScreenLanguageUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenLanguageUI>(uiRoot, "MultiLanguage", Theme.Background);
        ScreenFrame.Header(parent, "Menu_Language", "Language", view.BackToTrails);
        var body = ScreenFrame.Body(parent);

        // The progress card further down repeats this 940 in its own top offset, so the two
        // numbers must change together or the cards overlap or drift apart.
        var card = Ui.TopBand(body, "Card", Theme.GapMedium, 940, Theme.ScreenPadding);
        Ui.Card(card);
        var badge = new Node("Badge", card).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Theme.GapMedium), new Vector2(160, 160));
        Ui.Fill(badge, Theme.Primary.WithA(0.1f), 80);
        Ui.Icon(badge, "Icon", IconKind.Globe, Theme.Primary, 84);
        var title = Ui.LocalisedLabel(card, "Title", "Select_Language", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
        Ui.TopFill(title.Node, 240, 80);
        title.MaxLines = 1;
        var intro = Ui.LocalisedLabel(card, "Intro", "Language_Intro", TextType.LONG_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        // TopFill takes a distance from the top and a height, so the title covers 240 to 320, the
        // intro 340 to 550, and the field starts at 580. Adding to OffsetMin and subtracting from
        // OffsetMax then narrows the full-width strip by the same padding on both sides.
        Ui.TopFill(intro.Node, 340, 210).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        intro.Node.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
        intro.MaxLines = 4;
        var fieldArea = Ui.TopFill(new Node("Field", card), 580, Theme.ButtonHeight);
        fieldArea.OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        fieldArea.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
        view.languageDropdown = LanguageField.Build(fieldArea);
        var saveArea = Ui.TopFill(new Node("Save", card), 580 + Theme.ButtonHeight + Theme.GapMedium, Theme.ButtonHeight);
        saveArea.OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        saveArea.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
        // The tap only starts the save: the result is discarded, so nothing here waits for it to
        // end.
        var save = Ui.PillButton(saveArea, "Save", true, () => _ = view.SubmitAndSave());
        view.reloadControls = new Selectable[] { save, view.languageDropdown };

        // The reload's progress, off screen until the media step reports how many files it fetches.
        var progress = Ui.TopBand(body, "Progress", Theme.GapMedium + 940 + Theme.GapMedium, 260, Theme.ScreenPadding);
        Ui.Card(progress);
        var heading = Ui.LocalisedLabel(progress, "Heading", "Updating_Content", TextType.TITLE_2_50, Theme.TextColor);
        Ui.TopFill(heading.Node, Theme.GapMedium, 70).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        // The spinner takes the 70 units inside the right padding, so stopping the heading 90
        // short leaves a gap of 20 between them.
        heading.Node.OffsetMax -= new Vector2(Theme.ScreenPadding + 90, 0);
        heading.MaxLines = 1;
        var spinNode = new Node("Spinner", progress).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Theme.ScreenPadding, -Theme.GapMedium), new Vector2(70, 70));
        // Shown while the reload runs; the header, the menu and back stay usable meanwhile (the reload goes on).
        spinNode.SetActive(false);
        view.loading = spinNode;
        var spinner = spinNode.AddComponent<Spinner>();
        spinner.Color = Theme.Accent;
        spinner.Thickness = 8;
        spinner.TrackColor = Theme.Divider;
        var bar = Ui.TopFill(new Node("Bar", progress), 150, 20);
        bar.OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        bar.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
        view.downloadProgress = Ui.ProgressBar(bar, Theme.Divider, Theme.Accent, 20);
        view.txtProgress = Ui.Label(progress, "Text", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary);
        Ui.TopFill(view.txtProgress.Node, 186, 56).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        view.txtProgress.Node.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
        view.waitingText = Ui.Localise(view.txtProgress, "Loading", s =>
        {
            // A locale change also runs this callback. Without the check it would replace a
            // running progress text with the plain "Loading" text.
            if (view.IsWaitingForCount) view.txtProgress.Content = s;
        });
        // It comes up from the bottom and goes back down the same way.
        view.loadingPanelAnimate = new[]
        {
            progress.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom, AnimationTransition = AnimationTransition.Forward, _Parent = view.Node }),
        };
        return view;
    }
}
