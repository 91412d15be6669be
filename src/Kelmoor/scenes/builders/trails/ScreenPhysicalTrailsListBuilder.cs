/*
 * Builds the screen of a walking trail's stops, with a list and a map in the same space under a
 * two-part tab control. Build creates both bodies, gives the view their nodes and the Row factory,
 * then adds the stop panel over the map and the tabs; the view does the switching through
 * OnTabToggled. Row and the panel share PlaceChips for the distance, nearest and visited marks.
 * Both also register a callback with TextSizeFollower that recomputes their heights from the base
 * values, so repeated runs do not add up.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>A walking trail's stops: a List/Map segmented control under the header, the stop list, and the map with its stop panel.</summary>
public static class ScreenPhysicalTrailsListBuilder
{
    public const float RowHeight = 300;
    public const float VisitedBadgeSize = 64;
    private const float TabsHeight = 120;
    private const float TabsTop = 36;
    private const float PanelHeight = 460;

    public static ScreenPhysicalTrailsListUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenPhysicalTrailsListUI>(uiRoot, "PhysicalPoi", Theme.Background);
        view.txtpoiTitle = ScreenFrame.Header(parent, null, "", view.OnBack);
        var body = ScreenFrame.Body(parent);

        // 36 above the tabs, 120 of tabs and 36 below put both bodies 192 units down.
        float bodyTop = TabsTop * 2 + TabsHeight;
        var listBody = new Node("ListBody", body).Stretch(0, 0, 0, bodyTop);
        var (scroll, content, _) = Ui.VerticalScroll(listBody, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, 0, Theme.GapLarge), 32);
        view.poiListContentObj = listBody;
        view.scrollRect = scroll;
        view.contentParent = content;
        view.trail_poi_Template = Row;

        // Covers exactly the same area as the list, so only one of the two should be active at a
        // time.
        var mapBody = new Node("MapBody", body).Stretch(0, 0, 0, bodyTop);
        view.poiMapContentObj = mapBody;
        view.mapTouchForwarder = TrailParts.MapArea(mapBody);
        // Panel height plus a gap below and a gap above it; the view gets the same value, so the
        // map's clear area and the buttons agree.
        float fabBottom = PanelHeight + Theme.GapMedium * 2;
        view.mapClearBottom = fabBottom;
        TrailParts.Fab(mapBody, "Recenter", IconKind.Recenter, view.ResetZoom, new Vector2(1, 0), new Vector2(-Theme.ScreenPadding, fabBottom + TrailParts.FabSize + 32));
        TrailParts.Fab(mapBody, "MyPosition", IconKind.Locate, view.ShowMyPosition, new Vector2(1, 0), new Vector2(-Theme.ScreenPadding, fabBottom));
        BuildPanel(view, mapBody);

        BuildTabs(view, body);
        return view;
    }

    private static void BuildTabs(ScreenPhysicalTrailsListUI view, Node body)
    {
        var tabs = Ui.TopBand(body, "Tabs", TabsTop, TabsHeight, Theme.ScreenPadding);
        Ui.Fill(tabs, Theme.Primary.WithA(0.08f), TabsHeight / 2).RaycastTarget = false;
        // The first argument tells which tab reports, false for the list and true for the map; the
        // second is that toggle's new state, so closing is reported as well as opening.
        view.poiListToggle = Tab(tabs, "ListTab", "List", IconKind.List, 0, on => view.OnTabToggled(false, on));
        view.poiMapToggle = Tab(tabs, "MapTab", "Map", IconKind.Map, 1, on => view.OnTabToggled(true, on));
    }

    // One half of the segmented control: a filled pill marks the open tab.
    private static Toggle Tab(Node tabs, string name, string key, IconKind icon, int index, Action<bool> changed)
    {
        var tab = new Node(name, tabs);
        // Index 0 spans the left half, 0 to 0.5, and index 1 the right half, 0.5 to 1.
        tab.AnchorMin = new Vector2(index * 0.5f, 0);
        tab.AnchorMax = new Vector2(index * 0.5f + 0.5f, 1);
        tab.OffsetMin = new Vector2(8, 8);
        tab.OffsetMax = new Vector2(-8, -8);
        // An invisible fill over the whole tab takes the presses. The 8-unit insets leave a height
        // of 120 - 16 = 104, so a radius of 52 gives round ends.
        var hit = Ui.Fill(tab, Color.Clear, (TabsHeight - 16) / 2);
        var on = new Node("On", tab).Stretch();
        var onImg = Ui.Fill(on, Theme.Primary, (TabsHeight - 16) / 2);
        onImg.RaycastTarget = false;
        var label = Ui.LocalisedLabel(tab, "Label", key, TextType.BTN_TEXT, Theme.Primary, TextAnchor.MiddleCenter);
        // The left inset of 60 moves the text's centre 30 units right, making room for the icon,
        // whose centre is 110 left of the middle.
        label.Node.Stretch(60, 0, 0, 0);
        label.MaxLines = 1;
        var glyph = Ui.Icon(tab, "Icon", icon, Theme.Primary, 52);
        glyph.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-110, 0), new Vector2(52, 52));
        var toggle = tab.AddComponent(new Toggle { TargetGraphic = hit, Transition = SelectionTransition.None });
        toggle.Graphic = onImg;
        // The pill behind them changes colour with the state, so text and icon must change too or
        // they would vanish into it. The screen's handler runs after that.
        toggle.OnValueChanged.AddListener(v =>
        {
            label.Color = v ? Theme.OnPrimary : Theme.Primary;
            glyph.Color = v ? Theme.OnPrimary : Theme.Primary;
            changed(v);
        });
        return toggle;
    }

    // The selected stop's card, sliding up from the bottom over the map.
    private static void BuildPanel(ScreenPhysicalTrailsListUI view, Node mapBody)
    {
        var panel = Ui.BottomBand(mapBody, "StopPanel", Theme.GapMedium, PanelHeight, Theme.ScreenPadding);
        Ui.Card(panel);
        var picture = LeftSquare(panel, "Picture", PanelHeight);
        view.poiImg = Ui.Picture(picture, "Thumbnail", Theme.CardRadius - 12);
        // The picture ends at 24 + 412 = 436, which leaves 32 units before the texts.
        float textLeft = PanelHeight + 8;
        var texts = new Node("Texts", panel).Stretch(textLeft, 24, 36, 24);
        view.txtpoiName = Ui.Label(texts, "Name", "", TextType.TITLE_2_50, Theme.TextColor);
        Ui.TopFill(view.txtpoiName.Node, 8, 68);
        view.txtpoiName.MaxLines = 1;
        view.txtpoiSubDesc = Ui.Label(texts, "Description", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        Ui.TopFill(view.txtpoiSubDesc.Node, view.poiSubDescTop, 110);
        view.txtpoiSubDesc.MaxLines = 2;
        view.poiChips = PlaceChips(texts, picture);
        // Chips and description start at the same height; when chips show, the description has to
        // move down to poiSubDescTopWithChips.
        Ui.TopFill(view.poiChips.Node, view.poiSubDescTop, Ui.ChipHeight);
        var buttonArea = Ui.BottomBand(texts, "ViewStop", 0, 120);
        buttonArea.OffsetMax = new Vector2(0, 120);
        Ui.PillButton(buttonArea, "View_Stop", true, view.OnClickShowPoiDetailsScreen);
        view.poiPanelAnimate = panel.AddComponent(new MovePanelAnimate { animationDirection = AnimationDirection.Bottom, multiplier = 1f, InTime = 0.7f });
        // The name's line grows with the text size; the description and the card move down and grow with it.
        float bottom = panel.OffsetMin.Y;
        // Registered after the labels and chips are made, because the callback uses them through
        // the view.
        TextSizeFollower.Follow(panel, () =>
        {
            float nameHeight = Math.Max(68, TextSize.LinesHeight(TextType.TITLE_2_50, 1));
            float grow = nameHeight - 68;
            Ui.TopFill(view.txtpoiName.Node, 8, nameHeight);
            // With a name line of 90 instead of 68, grow is 22: the description starts at 106, or
            // at 188 under chips, and the panel's top rises by 22. The button hangs from the
            // bottom, so the space between them is kept. At normal size a description under chips
            // ends at 166 + 110 = 276, above the button's top at 292.
            view.poiSubDescTop = 84 + grow;
            view.poiSubDescTopWithChips = 166 + grow;
            Ui.TopFill(view.poiChips.Node, view.poiSubDescTop, Ui.ChipHeight);
            panel.OffsetMax = new Vector2(panel.OffsetMax.X, bottom + PanelHeight + grow);
            // At build the rows do not exist yet; later the panel lays itself out again.
            if (view.contentParent != null) view.RefreshPlaces();
            else Ui.TopFill(view.txtpoiSubDesc.Node, view.poiSubDescTop, 110);
        });
    }

    /// <summary>The distance and "Nearest" chips in a row under <paramref name="parent"/>, hidden until a stop has one, and the
    /// visited badge in the corner of <paramref name="picture"/>.</summary>
    public static StopPlaceChips PlaceChips(Node parent, Node picture)
    {
        var row = Ui.ChipRow(new Node("Chips", parent));
        // Needed in a list row, where a layout group sizes the chips; in the panel TopFill sets
        // their place instead.
        row.AddComponent(new LayoutElement { PreferredHeight = Ui.ChipHeight, MinHeight = Ui.ChipHeight });
        var chips = row.AddComponent<StopPlaceChips>();
        (chips.distanceChip, chips.txtDistance) = Ui.Chip(row, "Distance", IconKind.Locate, 180);
        var (nearest, nearestLabel) = Ui.Chip(row, "Nearest", IconKind.Compass, 200);
        // Set now and again on each localisation callback, both times through SetChipText, so the
        // chip is refitted to the new word and not merely relabelled.
        Ui.SetChipText(nearestLabel, Localised("Nearest"), 360);
        Ui.Localise(nearestLabel, "Nearest", t => Ui.SetChipText(nearestLabel, t, 360));
        Accent(nearest, nearestLabel);
        chips.nearestChip = nearest;
        row.SetActive(false);
        // A primary disc with a white check, over the picture's top-left corner.
        var badge = new Node("Visited", picture).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(VisitedBadgeSize, VisitedBadgeSize));
        Ui.Fill(badge, Theme.Primary, VisitedBadgeSize / 2, shadow: true, raycast: false);
        var check = Ui.Icon(badge, "Check", IconKind.Check, Theme.OnPrimary, VisitedBadgeSize * 0.6f);
        check.StrokeWidth = 3f;
        badge.SetActive(false);
        chips.visitedBadge = badge;
        return chips;
    }

    // The nearest stop's chip in the accent colour, so it stands out among the distances.
    private static void Accent(Node chip, Text label)
    {
        // Depends on Ui.Chip giving the chip an Image and a child named "Icon"; if either is
        // missing, this fails with a null reference.
        chip.GetComponent<Image>()!.Color = Theme.Accent.WithA(0.12f);
        chip.Find("Icon")!.GetComponent<Icon>()!.Color = Theme.Accent;
        label.Color = Theme.Accent;
    }

    /// <summary>
    /// Before localisation is initialised the key itself serves as the text.
    /// </summary>
    private static string Localised(string key) => Localization.IsInitialized ? Localization.GetLocalizedString(Ui.Table, key) : key;

    /// <summary>One stop row: thumbnail, name, two lines of description and a chevron.</summary>
    public static SculpTrailPoi Row(Node parent)
    {
        var row = new Node("Stop", parent);
        var size = row.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });
        var card = Ui.Card(row);
        var stop = row.AddComponent<SculpTrailPoi>();
        var picture = LeftSquare(row, "Thumbnail", RowHeight);
        stop.bg = Ui.Picture(picture, "Picture", Theme.CardRadius - 12);
        // The insets of 18 above and below return as the 36 in Sizing; change them together.
        var texts = new Node("Texts", row).Stretch(RowHeight + 16, 18, 110, 18);
        var column = texts.AddComponent(new VerticalLayoutGroup { Spacing = 6, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.MiddleLeft });
        _ = column;
        stop.txtname = Ui.Label(texts, "Name", "", TextType.TITLE_2_50, Theme.TextColor);
        stop.txtname.MaxLines = 2;
        var nameSize = stop.txtname.Node.AddComponent(new LayoutElement { PreferredHeight = 68 });
        // A long name takes a second line before it ends in "…"; the row grows by it.
        var nameLines = row.AddComponent(new TitleLines { title = stop.txtname });
        stop.txtShortDesc = Ui.Label(texts, "Description", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        stop.txtShortDesc.MaxLines = 3;
        stop.txtShortDesc.Node.AddComponent(new LayoutElement { PreferredHeight = stop.DescriptionHeight });
        stop.chips = PlaceChips(texts, picture);
        // Line heights grow with the text size: the name's and the description's boxes, and the row around them.
        void Sizing()
        {
            float f = TextSize.Factor;
            float oneLine = MathF.Round(68 * f);
            // The row grows only by what the second line adds: if two lines need 140 at factor 1,
            // extra is 140 - 68 = 72 and the row becomes 372 high.
            nameSize.PreferredHeight = nameLines.Lines > 1 ? Math.Max(oneLine, TextSize.LinesHeight(TextType.TITLE_2_50, 2)) : oneLine;
            float extra = nameSize.PreferredHeight - oneLine;
            stop.DescriptionHeight = MathF.Round(150 * f);
            // Over the chips the description keeps its two whole lines once the text is larger.
            stop.DescriptionHeightWithChips = f > 1 ? Math.Max(MathF.Round(110 * f), TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 2)) : 110;
            // Insets, name, description and chips with the two layout gaps of 6 between them: the
            // least height that holds all three.
            float withChips = 36 + nameSize.PreferredHeight + 6 + stop.DescriptionHeightWithChips + 6 + Ui.ChipHeight;
            // At factor 1 this is 300. At 1.5 the text part adds 218 * 0.5 = 109, giving 409, or
            // the height with chips if that is larger. Below 1 the row stays at 300, since
            // RowHeight is the lower bound.
            size.PreferredHeight = size.MinHeight = Math.Max(MathF.Round(RowHeight + (68 + 150) * (f - 1)), f > 1 ? withChips : RowHeight) + extra;
            // Comes last, so that ShowPlace works with the two description heights just set.
            stop.ShowPlace();
        }
        TextSizeFollower.Follow(row, Sizing);
        // Set so that a name wrapping to a second line resizes the row even when the text size has
        // not changed.
        nameLines.relayout = Sizing;
        var chevron = Ui.Icon(row, "Open", IconKind.ChevronRight, Theme.Primary, 60);
        chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(60, 60));
        var button = row.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None });
        button.OnClick.AddListener(stop.OnOpenDetailsScreen);
        return stop;
    }

    // A square picture area at the left of a card as tall as the card, inset 24 units all round.
    private static Node LeftSquare(Node card, string name, float cardHeight)
    {
        var square = new Node(name, card);
        square.AnchorMin = new Vector2(0, 0);
        square.AnchorMax = new Vector2(0, 1);
        square.Pivot = new Vector2(0, 0.5f);
        square.OffsetMin = new Vector2(24, 24);
        // The width is fixed from cardHeight, 252 for a row of 300 and 412 for the panel of 460,
        // while the height follows the card through the anchors. Pass the card's real height to
        // get a square.
        square.OffsetMax = new Vector2(24 + cardHeight - 48, -24);
        return square;
    }
}
