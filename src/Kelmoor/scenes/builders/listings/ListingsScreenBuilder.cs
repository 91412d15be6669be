using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Listings;

/// <summary>The three lists of the notice board: events, offers and local links, as cards with a 16:9 cover, title, subtitle and chips.</summary>
public static class ListingsScreenBuilder
{
    private const float Inset = 24;
    public const float CardWidth = 1080 - 2 * Theme.ScreenPadding;
    /// <summary>
    /// The cover is inset on both sides, so 48 comes off the card width before the 16:9 ratio is
    /// applied. The product is evaluated left to right in float, so 9 / 16 is never an integer
    /// division giving 0.
    /// </summary>
    public const float CoverHeight = (CardWidth - 2 * Inset) * 9 / 16;
    /// <summary>
    /// The cover's bottom edge plus a gap of 28. Card and Chips both measure from here, and both
    /// row heights are sums that start with it, so a change moves them together.
    /// </summary>
    private const float TextsTop = Inset + CoverHeight + 28;

    public static ScreenUpcomingEventsUI BuildEvents(Node uiRoot) =>
        BuildList<ScreenUpcomingEventsUI>(uiRoot, "UpcomingEvents", "Upcoming_Events", "Upcoming events", "No_Events", IconKind.Calendar, (view, title, scroll, rows, empty) =>
            (view.txtTitle, view.scrollRect, view.contentParent, view.noEventText, view.eventCeilTemplate) = (title, scroll, rows, empty, EventRow));

    public static ScreenVillageDiscountUI BuildDiscounts(Node uiRoot) =>
        BuildList<ScreenVillageDiscountUI>(uiRoot, "VillageDiscount", "Village_Discounts", "Village discounts", "Nothing_Here", IconKind.Tag, (view, title, scroll, rows, empty) =>
            (view.txtTitle, view.scrollRect, view.contentParent, view.emptyCard, view.discountCeilTemplate) = (title, scroll, rows, empty, DiscountRow));

    // The local links' header keeps its fixed title.
    public static ScreenLocalLinksUI BuildLocalLinks(Node uiRoot) =>
        BuildList<ScreenLocalLinksUI>(uiRoot, "LocalLinks", "Local_Links", "Local links", "Nothing_Here", IconKind.Link, (view, _, scroll, rows, empty) =>
            (view.scrollRect, view.contentParent, view.emptyCard, view.local_link_template) = (scroll, rows, empty, LocalLinkRow));

    /// <summary>A list screen: its frame, the header with the title and back, the scrolling column of rows and the empty-list card;
    /// <paramref name="wire"/> hands them to the screen's fields.</summary>
    private static T BuildList<T>(Node uiRoot, string name, string titleKey, string title, string emptyKey, IconKind emptyIcon,
        Action<T, Text, ScrollRect, Node, Node> wire) where T : UIScreenView, new()
    {
        var (view, parent) = ScreenFrame.Build<T>(uiRoot, name, Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var header = ScreenFrame.Header(parent, titleKey, title, view.OnBack);
            var (scroll, content, empty) = List(parent, emptyKey, emptyIcon);
            wire(view, header, scroll, content, empty);
        }
        return view;
    }

    /// <summary>The scrolling column under the header, and the empty-list card above it (outside the rows' container).</summary>
    private static (ScrollRect, Node, Node) List(Node parent, string emptyKey, IconKind emptyIcon)
    {
        // The empty card and the rows are siblings in the scrolled column, and callers receive the
        // rows node as their content. Rows can therefore be cleared without removing the empty
        // card, which starts inactive.
        var body = ScreenFrame.Body(parent);
        var (scroll, column, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapMedium, Theme.GapLarge), Theme.GapMedium);
        var (empty, _) = Ui.EmptyCard(column, "Empty", emptyKey, emptyIcon);
        empty.SetActive(false);
        var rows = new Node("Rows", column);
        // Width is expanded to the column but height is not, so a row keeps the height its
        // LayoutElement asks for. The fitter then sizes this node to its rows: two plain ones need
        // 2 * PlainRowHeight + GapMedium.
        rows.AddComponent(new VerticalLayoutGroup { Spacing = Theme.GapMedium, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        rows.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return (scroll, rows, empty);
    }

    /// <summary>
    /// The card frame: shadowed white card, cover, title and subtitle, a chevron, the press feedback, and a chip row
    /// when asked; the tap action is the caller's. The text lines and the card grow with the text size.
    /// </summary>
    private static (Node Row, Image Card, ImageLoader Cover, Text Title, Text Subtitle, Node? Chips) Card(Node parent, string name, bool withChips)
    {
        var row = new Node(name, parent);
        var size = row.AddComponent(new LayoutElement());
        var card = Ui.Card(row);
        var cover = Ui.TopBand(row, "Cover", Inset, CoverHeight, Inset);
        var picture = Ui.Picture(cover, "Picture", Theme.CardRadius - 8);
        var texts = Ui.TopBand(row, "Texts", TextsTop, 150, Theme.ScreenPadding);
        var title = Ui.Label(texts, "Title", "", TextType.TITLE_2_50, Theme.TextColor);
        title.Node.AddComponent<WholeWords>();
        Ui.TopFill(title.Node, 0, 70);
        title.MaxLines = 2;
        // A long title takes a second line before it ends in "…".
        var titleLines = row.AddComponent(new TitleLines { title = title });
        var subtitle = Ui.Label(texts, "Subtitle", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary);
        Ui.TopFill(subtitle.Node, 76, 60);
        subtitle.MaxLines = 1;
        Node? band = null, chips = null;
        if (withChips)
        {
            band = Ui.TopBand(row, "Chips", TextsTop + 150 + 24, Ui.ChipHeight, Theme.ScreenPadding);
            chips = Ui.ChipRow(new Node("Row", band).Stretch(0, 0, 90, 0));
            var chevron = Ui.Icon(band, "Open", IconKind.ChevronRight, Theme.Primary, 60);
            chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 60));
        }
        void Sizing()
        {
            float titleHeight = Math.Max(70, TextSize.LinesHeight(TextType.TITLE_2_50, titleLines.Lines));
            float subtitleHeight = Math.Max(60, TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 1));
            float textsHeight = titleHeight + 6 + subtitleHeight + 14;
            PlaceY(texts, TextsTop, textsHeight);
            PlaceY(title.Node, 0, titleHeight);
            PlaceY(subtitle.Node, titleHeight + 6, subtitleHeight);
            if (band != null) PlaceY(band, TextsTop + textsHeight + 24, Ui.ChipHeight);
            float height = TextsTop + textsHeight + (withChips ? 24 + Ui.ChipHeight + 36 : 28);
            size.PreferredHeight = size.MinHeight = height;
        }
        TextSizeFollower.Follow(row, Sizing);
        titleLines.relayout = Sizing;
        var dark = new Node("Dark", row).Stretch();
        Ui.Fill(dark, new Color(0, 0, 0, 0), Theme.CardRadius, raycast: false);
        var punch = row.AddComponent<ButtonClickPunched>();
        punch.overlayDark = dark.GetComponent<Image>();
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return (row, card, picture, title, subtitle, chips);
    }

    // A top-anchored node moved to a distance from its parent's top, with a height; its sides stay.
    private static void PlaceY(Node n, float top, float height)
    {
        n.OffsetMin = new Vector2(n.OffsetMin.X, -top - height);
        n.OffsetMax = new Vector2(n.OffsetMax.X, -top);
    }

    /// <summary>One event: cover, name, short text, then the date and address chips.</summary>
    public static EventCeil EventRow(Node parent) => Row<EventCeil>(parent, "Event", true, (ceil, cover, title, subtitle, chips) =>
    {
        (ceil.bg, ceil.txtTitle, ceil.txtSubDetail) = (cover, title, subtitle);
        (ceil.dateChip, ceil.txtStartDate) = Ui.Chip(chips!, "Date", IconKind.Calendar, 220);
        (ceil.addressChip, ceil.txtStreetCount) = Ui.Chip(chips!, "Address", IconKind.Pin, 300, 1);
        return ceil.OpenEventDetails;
    });

    /// <summary>One offer: cover, business name, the offer in a line, then the closing-date chip.</summary>
    public static DiscountCeil DiscountRow(Node parent) => Row<DiscountCeil>(parent, "Offer", true, (ceil, cover, title, subtitle, chips) =>
    {
        (ceil.bg, ceil.txtTitle, ceil.txtShortDesc) = (cover, title, subtitle);
        (ceil.dateChip, ceil.txtEndDate) = Ui.Chip(chips!, "ValidUntil", IconKind.Tag, 420);
        return ceil.OpenDiscountDetails;
    });

    /// <summary>One local link: cover, title and its one-line description, a chevron beside the title.</summary>
    public static LocalLinkPoi LocalLinkRow(Node parent) => Row<LocalLinkPoi>(parent, "LocalLink", false, (poi, cover, title, subtitle, _) =>
    {
        (poi.bg, poi.titleText, poi.oneLinerInfoTxt) = (cover, title, subtitle);
        title.Node.OffsetMax = new Vector2(-80, title.Node.OffsetMax.Y);
        var chevron = Ui.Icon(title.Node.Parent!, "Open", IconKind.ChevronRight, Theme.Primary, 60);
        chevron.Node.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -35), new Vector2(60, 60));
        return poi.OnClickLocalLinkItem;
    });

    /// <summary>A row: the card (<see cref="Card"/>), its component filled by <paramref name="fill"/>, which answers what a tap on the
    /// card does.</summary>
    private static T Row<T>(Node parent, string name, bool withChips, Func<T, ImageLoader, Text, Text, Node?, Action> fill) where T : Component, new()
    {
        using (Runtime.Current.DeferAwake())
        {
            var (row, card, cover, title, subtitle, chips) = Card(parent, name, withChips);
            var item = row.AddComponent<T>();
            var open = fill(item, cover, title, subtitle, chips);
            row.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None }).OnClick.AddListener(open);
            return item;
        }
    }
}
