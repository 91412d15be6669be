/*
 * Builds the trail list screen and the card used for each of its rows. Build lays out the header,
 * the search band and the scrolling list, and gives the view Row as a factory, so the cards are
 * made when the view calls it. Row first creates a card's parts, then defines the local function
 * Sizing, which positions them from the current text size, the title's line count and whether the
 * progress row is active. Sizing is handed to three callers, so a change in any of these can lay
 * the card out again.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The trail list: a header and a scrolling column of trail cards (cover, title, subtitle, stop count and time).</summary>
public static class ScreenTrailListBuilder
{
    /// <summary>
    /// Height of a card at the smallest line heights and without the progress row: the chips end at
    /// 24 + 520 + 190 + 72 = 806, which leaves 14 below them. Sizing only adds to it.
    /// </summary>
    public const float RowHeight = 820;

    /// <summary>
    /// The bar starts this far in, plus a small gap, so bars line up from card to card however long
    /// the text is.
    /// </summary>
    private const float ProgressTextWidth = 440;
    private const float ProgressBarHeight = 12;
    private const float Inset = 24;
    private const float CoverHeight = 520;
    /// <summary>
    /// The field's height plus a small gap above and below; the same gaps are the field's insets,
    /// so the field keeps its full height.
    /// </summary>
    private const float SearchBandHeight = Ui.FieldHeight + 2 * Theme.GapSmall;

    public static ScreenTrailList_UI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenTrailList_UI>(uiRoot, "TrailList", Theme.Background);
        ScreenFrame.Header(parent, "Trails", "Trails", null);
        var body = ScreenFrame.Body(parent);
        // The search field stays above the list; a tap or a letter opens the search screen with it.
        var band = Ui.TopBand(body, "SearchBar", 0, SearchBandHeight);
        var fieldNode = new Node("Field", band).Stretch(Theme.ScreenPadding, Theme.GapSmall, Theme.ScreenPadding, Theme.GapSmall);
        var field = Ui.TextField(fieldNode, "Search_Placeholder");
        fieldNode.AddComponent(new SearchLauncher { field = field });
        // The top inset equals the height of the search band, so the list starts where the band
        // ends and does not run under it.
        var list = new Node("List", body).Stretch(0, 0, 0, SearchBandHeight);
        var (scroll, content, _) = Ui.VerticalScroll(list, new RectOffset((int)Theme.ScreenPadding, (int)Theme.ScreenPadding, 8, (int)Theme.GapLarge), Theme.GapMedium);
        view.scrollRect = scroll;
        view.contentParent = content;
        // Only the method is handed over here; no card is built yet.
        view.trail_Template = Row;
        return view;
    }

    /// <summary>One trail card; children 0 cover, 1 texts, 2 chips (the chips hide for a 360° trail), 3 the visited stops
    /// (walking trails only).</summary>
    public static SculptureTrail Row(Node parent)
    {
        var row = new Node("Trail", parent);
        var size = row.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });
        var card = Ui.Card(row);
        var trail = row.AddComponent<SculptureTrail>();

        // Cover, texts, chips and progress must be added to the row in this order, since they are
        // known by child index. Add a new child after them.
        var cover = Ui.TopBand(row, "Cover", Inset, CoverHeight, Inset);
        trail.bg = Ui.Picture(cover, "Picture", Theme.CardRadius - 8);

        var texts = Ui.TopBand(row, "Texts", Inset + CoverHeight + 28, 150, Theme.ScreenPadding);
        trail.txtname = Ui.Label(texts, "Title", "", TextType.TITLE_2_50, Theme.TextColor);
        Ui.TopFill(trail.txtname.Node, 0, 70);
        trail.txtname.MaxLines = 2;
        trail.txtShortDesc = Ui.Label(texts, "Subtitle", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary);
        Ui.TopFill(trail.txtShortDesc.Node, 76, 60);
        trail.txtShortDesc.MaxLines = 1;

        var chips = Ui.TopBand(row, "Chips", Inset + CoverHeight + 190, 72, Theme.ScreenPadding);
        // The right inset of 100 keeps the chips clear of the chevron, which takes 60 at the right
        // end.
        var chipRow = new Node("Row", chips).Stretch(0, 0, 100, 0);
        chipRow.AddComponent(new HorizontalLayoutGroup { Spacing = Theme.GapSmall, ChildControlWidth = false, ChildControlHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.MiddleLeft });
        // Chips fit their text (SculptureTrail sets it), so longer words of other languages are not cut.
        var (countChip, countLabel) = Ui.Chip(chipRow, "Count", IconKind.Pin, 250);
        // Relies on the chip having a child named "Icon" that carries an Icon component; without
        // either, this line throws.
        var countIcon = countChip.Find("Icon")!.GetComponent<Icon>()!;
        var (timeChip, timeLabel) = Ui.Chip(chipRow, "Time", IconKind.Clock, 250);
        trail.countChip = countChip;
        trail.timeChip = timeChip;
        trail.txtPoiCount = countLabel;
        trail.txtPoiTime = timeLabel;
        trail.imgStopsPointIcon = countIcon;

        var chevron = Ui.Icon(chips, "Open", IconKind.ChevronRight, Theme.Primary, 60);
        chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 60));

        // "3 of 8 visited" and a thin bar beside it, on walking trails.
        var progress = new Node("Progress", row);
        trail.txtProgress = Ui.Label(progress, "Text", "", TextType.CAPTION_34, Theme.TextSecondary);
        trail.txtProgress.MaxLines = 1;
        // Neither this bar nor the progress row has a position yet; Sizing gives them one.
        var bar = new Node("Bar", progress);
        trail.progressBar = Ui.ProgressBar(bar, Theme.Divider, Theme.Accent, ProgressBarHeight);
        trail.progressObj = progress;

        // The two lines grow with the text size; the chips and the card move down with them.
        var title = trail.txtname;
        var subtitle = trail.txtShortDesc;
        // A long title takes a second line before it ends in "…".
        var titleLines = row.AddComponent(new TitleLines { title = title });
        // Lays out the whole card from the top down. Example: with a title height of 130 and a
        // subtitle of 60, grow is 60, the chips start at 794 and the progress row at 794 + 72 + 26
        // = 892. With a progress height of 48 the card becomes 820 + 60 + 80 = 960.
        void Sizing()
        {
            // The lower bounds 70 and 60 are the heights that RowHeight already includes, so grow
            // is never negative.
            float titleHeight = Math.Max(70, TextSize.LinesHeight(TextType.TITLE_2_50, titleLines.Lines));
            float subtitleHeight = Math.Max(60, TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 1));
            float grow = titleHeight - 70 + subtitleHeight - 60;
            // Relies on TopFill setting the side offsets afresh on each run; the paddings are
            // applied after it, or they would add up with each new layout.
            Ui.TopFill(texts, Inset + CoverHeight + 28, 150 + grow).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            texts.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            Ui.TopFill(title.Node, 0, titleHeight);
            Ui.TopFill(subtitle.Node, titleHeight + 6, subtitleHeight);
            Ui.TopFill(chips, Inset + CoverHeight + 190 + grow, 72).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            chips.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            float progressHeight = Math.Max(48, TextSize.LinesHeight(TextType.CAPTION_34, 1));
            Ui.TopFill(progress, Inset + CoverHeight + 190 + grow + 72 + 26, progressHeight).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            progress.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            trail.txtProgress.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ProgressTextWidth, progressHeight));
            // Equal insets centre the bar: with a progress height of 48 they are (48 - 12) / 2 =
            // 18.
            bar.Stretch(ProgressTextWidth + Theme.GapSmall, (progressHeight - ProgressBarHeight) / 2, 0, (progressHeight - ProgressBarHeight) / 2);
            // Reads the active state at the moment of the call, so after showing or hiding the
            // progress row, relayout has to be called for the card's height to follow.
            float progressRoom = progress.ActiveSelf ? 26 + progressHeight + 6 : 0;
            size.PreferredHeight = size.MinHeight = RowHeight + grow + progressRoom;
        }
        // The text size, the trail and the title's line count each trigger the same function, so
        // the heights are worked out in one place.
        TextSizeFollower.Follow(row, Sizing);
        trail.relayout = Sizing;
        titleLines.relayout = Sizing;

        var button = row.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None });
        button.OnClick.AddListener(trail.OnClickTrail);
        // Added after the other children so that it covers them; it ignores raycasts, which leaves
        // the tap to the card.
        var dark = new Node("Dark", row).Stretch();
        var darkImg = Ui.Fill(dark, new Color(0, 0, 0, 0), Theme.CardRadius);
        darkImg.RaycastTarget = false;
        var punch = row.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return trail;
    }
}
