/*
 * Builds the narration card of a stop's page and connects its controls to a NarrationBar component
 * on the same node. Build stacks five rows in a vertical layout, so the order in which they are
 * created is their order on screen. The buttons and the seek bar call the bar's methods, while the
 * bar receives the labels, icon and rows it has to update. Row fixes each row's height and
 * SkipButton makes the two skip buttons.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The narration card of a stop's page: heading and speed, the seek bar and its times, the transport buttons and the
/// resume offer, stacked in a white card of the page's column.</summary>
public static class NarrationBarBuilder
{
    public const float SkipSize = 128;
    public const float PlaySize = 156;
    public const float PillHeight = 76;

    public static NarrationBar Build(Node column)
    {
        var card = new Node("Narration", column);
        Ui.Card(card).RaycastTarget = false;
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, 36, 36),
            Spacing = 12,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // Added before the rows, because the controls below take its methods as their handlers.
        var bar = card.AddComponent<NarrationBar>();

        var heading = Row(card, "Heading", 80);
        var glyph = Ui.Icon(heading, "Icon", IconKind.Headphones, Theme.Primary, 56);
        glyph.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        bar.txtTitle = Ui.Label(heading, "Title", "", TextType.SUB_TITLE_50, Theme.TextColor);
        // The right inset of 200 holds the 176-unit speed pill and a gap of 24, so a long title is
        // cut off before it reaches the pill.
        bar.txtTitle.Node.Stretch(56 + Theme.GapSmall, 0, 200, 0);
        bar.txtTitle.MaxLines = 1;
        heading.AddComponent(new FitToText { text = bar.txtTitle, lines = 1, padding = 8, minHeight = 80 });
        var (speed, speedLabel) = Ui.SmallPill(heading, "Speed", PillHeight, bar.NextSpeed);
        speed.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(176, PillHeight));
        bar.txtSpeed = speedLabel;

        var seek = Row(card, "Seek", 64);
        bar.seekBar = Ui.SeekBar(seek);
        bar.seekBar.OnReleased.AddListener(bar.SeekReleased);

        var times = Row(card, "Times", 52);
        // Both time labels fill the whole row and are kept apart only by their alignment, one left
        // and one right.
        bar.txtElapsed = Ui.Label(times, "Elapsed", "0:00", TextType.CAPTION_34, Theme.TextSecondary, TextAnchor.MiddleLeft);
        bar.txtElapsed.Node.Stretch();
        bar.txtElapsed.MaxLines = 1;
        bar.txtRemaining = Ui.Label(times, "Remaining", "", TextType.CAPTION_34, Theme.TextSecondary, TextAnchor.MiddleRight);
        bar.txtRemaining.Node.Stretch();
        bar.txtRemaining.MaxLines = 1;
        // Following the elapsed label is enough for both, as they share one text type and one
        // line.
        times.AddComponent(new FitToText { text = bar.txtElapsed, lines = 1, padding = 4, minHeight = 52 });

        var controls = Row(card, "Controls", PlaySize + 8);
        // The group only places the buttons side by side around the centre; with child control off
        // they keep their own sizes, 128 for skipping and 156 for playing.
        controls.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = Theme.GapLarge,
            ChildAlignment = TextAnchor.MiddleCenter,
            ChildControlWidth = false,
            ChildControlHeight = false,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        bar.backButton = SkipButton(controls, "Back", IconKind.SkipBack, bar.Back);
        bar.playButton = Ui.RoundButton(controls, "Play", IconKind.Play, PlaySize, primary: true, bar.PlayPause);
        // Depends on RoundButton naming its glyph node "Icon"; without it the build fails here.
        bar.playIcon = bar.playButton.Node.Find("Icon")!.GetComponent<Icon>()!;
        bar.forwardButton = SkipButton(controls, "Forward", IconKind.SkipForward, bar.Forward);

        var resume = Row(card, "Resume", PillHeight + 16);
        var (resumeButton, resumeLabel) = Ui.SmallPill(resume, "ResumeButton", PillHeight, bar.Resume);
        resumeButton.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, PillHeight));
        // The bar gets the whole row, not just the button, so one switch shows or hides both. It
        // starts hidden until there is something to resume.
        bar.resumeObj = resume;
        bar.txtResume = resumeLabel;
        resume.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Equal minimum and preferred heights keep the card's layout from squeezing a row when space
    /// is short.
    /// </summary>
    private static Node Row(Node card, string name, float height)
    {
        var row = new Node(name, card);
        row.AddComponent(new LayoutElement { PreferredHeight = height, MinHeight = height });
        return row;
    }

    // A turning arrow with the seconds written inside.
    private static Button SkipButton(Node parent, string name, IconKind kind, Action onClick)
    {
        var button = Ui.RoundButton(parent, name, kind, SkipSize, primary: false, onClick);
        button.Node.Find("Icon")!.SizeDelta = new Vector2(84, 84);
        // The number comes from the player's own constant, so the label cannot disagree with the
        // actual skip. The cast drops any fraction: 10.5 would read "10".
        var seconds = Ui.Label(button.Node, "Seconds", ((int)NarrationPlayer.SkipSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
            TextType.BTN_TEXT, Theme.Primary, TextAnchor.MiddleCenter, size: 26);
        // The inset at the top alone moves the number's centre 3 units down inside the arrow.
        seconds.Node.Stretch(0, 0, 0, 6);
        seconds.MaxLines = 1;
        return button;
    }
}
