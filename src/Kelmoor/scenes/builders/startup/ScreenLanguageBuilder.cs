/*
 * Lays out the language screen and connects its controls. Build fills a scrolling column with the
 * language card and the settings group, then calls BuildProgress to lay the progress card over the
 * same body, outside the scroll. Saving goes through the view's SubmitAndSave, and the view holds
 * the references it needs to show the reload: the controls, spinner, bar, text and slide
 * animation. Text size changes go through the view too, while the narration switch writes straight
 * to NarrationPlayer.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>
/// The language screen's layout: a scrolling column with a card for the choice and the save button, then the
/// "Settings" group (text size, narration on arrival); the reload's progress slides up from the bottom while it runs.
/// </summary>
public static class ScreenLanguageBuilder
{
    /// <summary>
    /// Used both when the progress band is made and when its top edge is worked out again for a new
    /// text size; the two must agree or the card's height comes out wrong.
    /// </summary>
    private const float ProgressBottom = Theme.GapMedium;

    public static ScreenLanguageUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenLanguageUI>(uiRoot, "MultiLanguage", Theme.Background);
        ScreenFrame.Header(parent, "Menu_Language", "Language", view.BackToTrails);
        var body = ScreenFrame.Body(parent);
        // Room at the end so the last card can scroll clear of the progress card.
        var (scroll, column, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, 260 + 2 * Theme.GapMedium), Theme.GapMedium);
        scroll.Viewport!.GetComponent<Image>()!.Color = Theme.Background;
        view.scrollRect = scroll;

        var card = new Node("Card", column);
        Ui.Card(card).RaycastTarget = false;
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, Theme.GapMedium),
            Spacing = Theme.GapSmall,
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        var badgeRow = new Node("BadgeRow", card);
        badgeRow.AddComponent(new LayoutElement { PreferredHeight = 160, MinHeight = 160 });
        var badge = new Node("Badge", badgeRow).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        // A radius of 80 is half the badge's 160, which makes it a circle.
        Ui.Fill(badge, Theme.Primary.WithA(0.1f), 80);
        Ui.Icon(badge, "Icon", IconKind.Globe, Theme.Primary, 84);
        var title = Ui.LocalisedLabel(card, "Title", "Select_Language", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.MiddleCenter);
        title.Overflow = TextOverflow.Overflow;
        var intro = Ui.LocalisedLabel(card, "Intro", "Language_Intro", TextType.LONG_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        intro.Overflow = TextOverflow.Overflow;
        var fieldArea = new Node("Field", card);
        fieldArea.AddComponent(new LayoutElement { PreferredHeight = Theme.ButtonHeight, MinHeight = Theme.ButtonHeight });
        view.languageDropdown = LanguageField.Build(fieldArea);
        var saveArea = new Node("Save", card);
        saveArea.AddComponent(new LayoutElement { PreferredHeight = Theme.ButtonHeight, MinHeight = Theme.ButtonHeight });
        // SubmitAndSave is asynchronous and the click does not wait for it; the string names the
        // call for Forget.
        var save = Ui.PillButton(saveArea, "Save", true, () => view.SubmitAndSave().Forget("ScreenLanguageBuilder.SubmitAndSave"));
        // The two controls that belong to a reload, grouped so the view can treat them together.
        view.reloadControls = new Selectable[] { save, view.languageDropdown };

        var settings = Ui.SettingsGroup(column, "Settings", "Settings");
        view.settingsGroup = settings;
        var sizeArea = Ui.SettingRow(settings, "TextSize", "Text_Size", Theme.ButtonHeight);
        // The labels, the selected index and the callback all rest on the order of
        // TextSize.Choices, so segment i stands for Choices[i] throughout. A current percentage
        // that is not among the choices gives an index of -1.
        view.textSizeToggles = Ui.Segmented(sizeArea, TextSize.Choices.Select(p => p + " %").ToList(), TextSize.Choices.ToList().IndexOf(TextSize.Percent),
            i => view.ChooseTextSize(TextSize.Choices[i]));
        // The switch takes its state from NarrationPlayer once, when the screen is built, and
        // writes each change back at once without waiting for the save button.
        view.autoPlaySwitch = Ui.SwitchRow(settings, "AutoPlay", "Narration_On_Arrival", NarrationPlayer.AutoPlay, on => NarrationPlayer.AutoPlay = on);

        BuildProgress(view, body);
        return view;
    }

    // The reload's progress, off screen until a reload starts; it grows with the text size.
    private static void BuildProgress(ScreenLanguageUI view, Node body)
    {
        // The height of 260 is only a start; the text size callback below sets the real one.
        var progress = Ui.BottomBand(body, "Progress", ProgressBottom, 260, Theme.ScreenPadding);
        Ui.Card(progress);
        var heading = Ui.LocalisedLabel(progress, "Heading", "Updating_Content", TextType.TITLE_2_50, Theme.TextColor);
        heading.MaxLines = 1;
        var spinNode = new Node("Spinner", progress).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Theme.ScreenPadding, -Theme.GapMedium), new Vector2(70, 70));
        // Shown while the reload runs; the header, the menu and back stay usable meanwhile (the reload goes on).
        spinNode.SetActive(false);
        view.loading = spinNode;
        var spinner = spinNode.AddComponent<Spinner>();
        spinner.Color = Theme.Accent;
        spinner.Thickness = 8;
        spinner.TrackColor = Theme.Divider;
        var bar = new Node("Bar", progress);
        view.downloadProgress = Ui.ProgressBar(bar, Theme.Divider, Theme.Accent, 20);
        view.txtProgress = Ui.Label(progress, "Text", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary);
        view.txtProgress.MaxLines = 1;
        // The word for loading is written only while no count has arrived, so a change of language
        // cannot replace a progress figure already on show.
        view.waitingText = Ui.Localise(view.txtProgress, "Loading", s =>
        {
            if (view.IsWaitingForCount) view.txtProgress.Content = s;
        });
        // Places the parts from top to bottom, each offset resting on the heights before it. The
        // side insets are added to the offsets TopFill has just set, so each TopFill must come
        // before its adjustments.
        TextSizeFollower.Follow(progress, () =>
        {
            // Not less than 70, the height of the spinner that shares this line.
            float headingHeight = Math.Max(70, TextSize.LinesHeight(TextType.TITLE_2_50, 1));
            float textHeight = Math.Max(56, TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 1));
            Ui.TopFill(heading.Node, Theme.GapMedium, headingHeight).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            // The extra 90 on the right is the spinner's 70 and a gap of 20.
            heading.Node.OffsetMax -= new Vector2(Theme.ScreenPadding + 90, 0);
            float barTop = Theme.GapMedium + headingHeight + 32;
            Ui.TopFill(bar, barTop, 20).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            bar.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            // The bar is 20 high, so starting 36 below its top leaves a gap of 16.
            Ui.TopFill(view.txtProgress.Node, barTop + 36, textHeight).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            view.txtProgress.Node.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            // Only the top edge moves; the bottom stays at ProgressBottom. At the smallest heights
            // the card is GapMedium + 70 + 32 + 36 + 56 + 18, that is GapMedium + 212.
            progress.OffsetMax = new Vector2(progress.OffsetMax.X, ProgressBottom + barTop + 36 + textHeight + 18);
        });
        // It comes up from the bottom and goes back down the same way.
        view.loadingPanelAnimate = new[]
        {
            progress.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom, AnimationTransition = AnimationTransition.Forward, _Parent = view.Node }),
        };
    }
}
