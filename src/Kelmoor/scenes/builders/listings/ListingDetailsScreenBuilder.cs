/*
 * Builds three detail screens as node trees and hands the nodes, texts and callbacks to the fields
 * of the view classes, which hold the behaviour. Each Build method gets its view and parent node
 * from ScreenFrame.Build, lets BuildPage lay out the shared top of the scrolling column, then
 * appends its own cards to that column. The cards are stacked in the order they are created, so
 * moving a call moves a card on screen. Content texts start empty, while carousel pages, dots and
 * strip items are made by delegates stored on the view. Wiring runs inside DeferAwake scopes,
 * because components are added before their fields are assigned.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Listings;

/// <summary>The details pages of events, offers and local links: picture or carousel on top, title, date chip, the round
/// action buttons, the description card, contact rows, and for local links the strip of the others.</summary>
public static class ListingDetailsScreenBuilder
{
    /// <summary>
    /// Content width on a 1080-wide layout once the padding on both sides is taken off; a padding
    /// of 40, for example, would leave 1000.
    /// </summary>
    public const float Measure = 1080 - 2 * Theme.ScreenPadding;
    /// <summary>
    /// The 16:9 height for that width, worked out in floats, so a width of 1000 would give 562.5
    /// and not a truncated 562.
    /// </summary>
    public const float HeroHeight = Measure * 9 / 16;
    /// <summary>
    /// Preview divides the card's height with fixed numbers: 210 for the picture, a gap of 12, 116
    /// for the title and 12 below it, 350 in all. Changing the height alone changes only the
    /// title's share.
    /// </summary>
    public const float PreviewWidth = 300;
    public const float PreviewHeight = 350;

    /// <summary>Seconds between the carousel's own steps.</summary>
    public const float CarouselSeconds = 4f;

    /// <summary>
    /// Carries the shared parts from BuildPage to the Build method that called it, which assigns
    /// them to its own view's differently named fields. BuildPage sets each field marked null!
    /// before it returns, so callers use them without checks.
    /// </summary>
    private sealed class Page
    {
        public Text Header = null!;
        public ScrollRect Scroll = null!;
        public Node Column = null!;
        /// <summary>
        /// Stays null when BuildPage is called with carousel false, as it is for offers.
        /// </summary>
        public Carousel? Carousel;
        public Text Title = null!, Subtitle = null!;
        public Node DateLine = null!;
        public Text Date = null!;
    }

    /// <summary>
    /// Event page: the shared top with a carousel, three action buttons, a description of full
    /// height and four contact rows. It takes the view from ScreenFrame.Build and returns it once
    /// its fields are filled.
    /// </summary>
    public static ScreenEventDetailsUI BuildEvent(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenEventDetailsUI>(uiRoot, "EventsDetails", Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var page = BuildPage(view, parent, "Event", carousel: true, IconKind.Calendar);
            view.txtname = page.Title;
            // Events pass no subtitle to their view, so the label BuildPage made is switched off
            // rather than left as an empty line.
            page.Subtitle.Node.SetActive(false);
            view.txtStartDate = page.Date;
            var actions = Ui.ActionRow(page.Column);
            Ui.ActionButton(actions, "MapButton", IconKind.Pin, "Map", view.ShowGoogleMap);
            // The button's node is kept on the view, unlike the map and share buttons, so the view
            // can reach this one by itself.
            view.video360BtnObj = Ui.ActionButton(actions, "Video360Button", IconKind.Video360, "Video_360", view.Play360Video);
            Ui.ActionButton(actions, "ShareButton", IconKind.Share, "Share", view.OnClickShare);
            view.txtDescription = DescriptionCard(page.Column).Text;
            var card = Ui.ContactCard(page.Column);
            // The view gets the card as well as each row's node and text, so it can address the
            // whole block or a single row. The address row is given null for its tap action.
            view.contactDetailsParentObj = card;
            (view.addressRow, view.txtAddress) = Ui.ContactRow(card, "Address", IconKind.Pin, null);
            (view.mobileRow, view.txtMobile) = Ui.ContactRow(card, "Phone", IconKind.Phone, view.OpenMobilenumber);
            (view.emailRow, view.txtEmail) = Ui.ContactRow(card, "Email", IconKind.Mail, view.OpneMail);
            (view.bookingRow, view.txtBookingUrl) = Ui.ContactRow(card, "Booking", IconKind.Ticket, view.OpneBookingUrl);
            view.txtBookingUrl.Color = Theme.Primary;
        }
        return view;
    }

    /// <summary>
    /// Offer page: the only one built without a carousel, and the only one whose description folds.
    /// It fills a mask, two versions of the text and a toggle row instead of calling
    /// DescriptionCard.
    /// </summary>
    public static ScreenVillageDiscountDetailsUI BuildDiscount(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenVillageDiscountDetailsUI>(uiRoot, "VillageDiscDetails", Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var page = BuildPage(view, parent, "Offer", carousel: false, IconKind.Tag);
            view.txtTitle = page.Title;
            view.txtShorDesc = page.Subtitle;
            view.txtStartDate = page.Date;
            var actions = Ui.ActionRow(page.Column);
            Ui.ActionButton(actions, "MapButton", IconKind.Pin, "Map", view.OnClickOpenMap);
            Ui.ActionButton(actions, "ShareButton", IconKind.Share, "Share", view.OnClickShare);

            // The description sits in a mask whose height folds; the full and the short text are laid out at the top of it.
            var descriptionCard = new Node("DescriptionCard", page.Column);
            Ui.Card(descriptionCard).RaycastTarget = false;
            descriptionCard.AddComponent(new VerticalLayoutGroup
            {
                Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapSmall),
                Spacing = 12,
                ChildControlWidth = true,
                ChildControlHeight = true,
                ChildForceExpandWidth = true,
                ChildForceExpandHeight = false,
            });
            var mask = new Node("DescriptionMask", descriptionCard);
            mask.AddComponent<RectMask2D>();
            // Minimum and preferred height are the same, so the layout gives the mask exactly this
            // height whatever the text needs. It starts from the view's own targetHeight, and the
            // view keeps the LayoutElement to change the height later.
            view.detailMaskRect = mask.AddComponent(new LayoutElement { PreferredHeight = view.targetHeight, MinHeight = view.targetHeight });
            // Width of the text inside the card: the content width less the card's own left and
            // right padding. It must follow any change to that padding.
            view.descriptionWidth = Measure - 2 * Theme.ScreenPadding;
            view.txtDescription = Ui.Label(mask, "Description", "", TextType.LONG_DESCRIPTION, Theme.TextColor, TextAnchor.UpperLeft);
            view.txtDescription.Overflow = TextOverflow.Overflow;
            view.txtDescription.RichText = true;
            view.txtDescriptionLess = Ui.Label(mask, "DescriptionLess", "", TextType.LONG_DESCRIPTION, Theme.TextColor, TextAnchor.UpperLeft);
            view.txtDescriptionLess.RichText = true;
            // The short version ends after four lines and starts hidden, so the full text is the
            // one active when the page is built. Both labels share the mask, so only one should be
            // active at a time.
            view.txtDescriptionLess.MaxLines = 4;
            view.txtDescriptionLess.Node.SetActive(false);

            var readMore = new Node("ReadMore", descriptionCard);
            readMore.AddComponent(new LayoutElement { PreferredHeight = 84, MinHeight = 84 });
            // A clear fill serves as the button's target graphic, so the tap area is the whole
            // 84-high row and not just the label and arrow.
            var hit = Ui.Fill(readMore, Color.Clear);
            view.txtReadMoreBtn = Ui.Label(readMore, "Label", "", TextType.BTN_TEXT, Theme.Primary);
            view.txtReadMoreBtn.Node.Stretch(0, 0, 80, 0);
            view.txtReadMoreBtn.MaxLines = 1;
            var arrow = Ui.Icon(readMore, "Arrow", IconKind.ChevronDown, Theme.Primary, 52);
            // The arrow spans 26 to 78 units from the row's right edge, just inside the 80 the
            // label leaves free there.
            arrow.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(52, 52));
            view.errow = arrow.Node;
            readMore.AddComponent(new Button { TargetGraphic = hit, Transition = SelectionTransition.None }).OnClick.AddListener(view.OnClickReadMoreAndLess);
            view.readMoreObj = readMore;

            var card = Ui.ContactCard(page.Column);
            view.contactDetailsParentObj = card;
            (view.addressRow, view.txtAddress) = Ui.ContactRow(card, "Address", IconKind.Pin, null);
            (view.mobileRow, view.txtMobile) = Ui.ContactRow(card, "Phone", IconKind.Phone, view.OpenMobilenumber);
            (view.emailRow, view.txtEmail) = Ui.ContactRow(card, "Email", IconKind.Mail, view.OpneMail);
        }
        return view;
    }

    /// <summary>
    /// Local link page: it has no action row or date, and it ends with the strip of other links.
    /// </summary>
    public static ScreenLocalLinkDetailsUI BuildLocalLink(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenLocalLinkDetailsUI>(uiRoot, "LocalLinkDetails", Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var page = BuildPage(view, parent, "Local_Link", carousel: true, IconKind.Info);
            // The whole line is switched off, not only its chip, so the titles column spends no
            // spacing on it.
            page.DateLine.SetActive(false);
            view.txtname = page.Title;
            view.txtShortDesc = page.Subtitle;
            view.txtShortDesc.RichText = true;
            view.txtDescription = DescriptionCard(page.Column).Text;
            var card = Ui.ContactCard(page.Column);
            // Only the texts are kept from the rows below; their nodes are discarded, so this view
            // is handed no row to hide.
            view.contactDetailsParentObj = card;
            (_, view.txtWebsite) = Ui.ContactRow(card, "Website", IconKind.Globe, view.OnClickMoreInfo);
            (_, view.txtTel) = Ui.ContactRow(card, "Phone", IconKind.Phone, view.OpenMobilenumber);
            (_, view.txtEmail) = Ui.ContactRow(card, "Email", IconKind.Mail, view.OpneMail);
            (_, view.txtAddress) = Ui.ContactRow(card, "Address", IconKind.Pin, null);

            var others = new Node("OtherLinks", page.Column);
            others.AddComponent(new VerticalLayoutGroup { Spacing = Theme.GapSmall, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
            var stripTitle = Ui.LocalisedLabel(others, "OtherLinksTitle", "Other_Local_Links", TextType.TITLE_2_50, Theme.TextColor);
            stripTitle.MaxLines = 1;
            stripTitle.Node.AddComponent(new FitToText { text = stripTitle, lines = 1, minHeight = 70 });
            view.otherLocalLinksTitle = others;
            var strip = new Node("Strip", others);
            // The strip's height is fixed at 390, the 350 of a card plus 40 to spare.
            strip.AddComponent(new LayoutElement { PreferredHeight = PreviewHeight + 40, MinHeight = PreviewHeight + 40 });
            (view.scrollRectForOtherLocalLinks, view.otherLocalLinksParent) = Ui.HorizontalStrip(strip);
            // Stored as a method, not called here: whoever fills the strip calls it once per link
            // with the parent node.
            view.otherLocalLinkTemplate = Preview;
        }
        return view;
    }

    /// <summary>
    /// Builds the part the three pages share: header, scrolling column, picture area, titles and
    /// date chip. It sets the common fields of the base view itself and returns the rest in a Page,
    /// since each view names those fields differently.
    /// </summary>
    private static Page BuildPage(ListingDetailsScreen view, Node parent, string titleKey, bool carousel, IconKind dateIcon)
    {
        var page = new Page();
        page.Header = ScreenFrame.Header(parent, titleKey, titleKey, view.OnBack);
        var body = ScreenFrame.Body(parent);
        var (scroll, column, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapLarge), Theme.GapMedium);
        page.Scroll = scroll;
        page.Column = column;
        view.scrollRect = scroll;
        view.time = CarouselSeconds;

        var hero = new Node("Hero", column);
        // Nothing inside the hero sets its height, so it is fixed here; an equal minimum keeps the
        // column from squeezing it.
        hero.AddComponent(new LayoutElement { PreferredHeight = HeroHeight, MinHeight = HeroHeight });
        var frame = new Node("PictureFrame", hero).Stretch();
        Ui.Fill(frame, Theme.Placeholder, Theme.CardRadius, shadow: true, raycast: false);
        view.bg = Ui.Picture(frame, "Picture", Theme.CardRadius);
        if (carousel)
        {
            var c = Galleries.BuildCarousel(hero, new Vector2(Measure, HeroHeight), Vector2.Zero);
            // The carousel lies over the single picture at the same size and starts inactive, so
            // the picture is what shows at first.
            c.Root.SetActive(false);
            page.Carousel = c;
            view.ObjCarousel = c.Root;
            view.scrollControl = c.Control;
            view.carouselImgParent = c.Content;
            view.dotParent = c.DotRow;
            var size = c.PageSize;
            // The view makes its pages through this delegate instead of Galleries.Fill, so the
            // page size has to be set here; the size is read once, when the screen is built.
            view.imgTemplate = pages =>
            {
                var loader = Galleries.PicturePage("Picture");
                loader.Node.SetParent(pages);
                loader.Node.SizeDelta = size;
                return loader;
            };
            view.dotTrackTemplate = dots => Ui.Dot(dots, c.Control);
        }

        var titles = new Node("Titles", column);
        titles.AddComponent(new VerticalLayoutGroup { Spacing = 16, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        page.Title = Ui.Label(titles, "Name", "", TextType.TITLE_1_60, Theme.TextColor, TextAnchor.UpperLeft);
        page.Title.MaxLines = 2;
        page.Subtitle = Ui.Label(titles, "ShortDesc", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        page.Subtitle.Overflow = TextOverflow.Overflow;
        // The date's line: a chip whose node is the date text's parent, so hiding the parent hides the line.
        // Hiding the chip (the date text's parent) leaves the line empty and without height.
        var dateLine = Ui.ChipRow(new Node("DateLine", titles));
        var (_, date) = Ui.Chip(dateLine, "Date", dateIcon, 300);
        page.DateLine = dateLine;
        page.Date = date;
        return page;
    }

    /// <summary>
    /// Description card that grows with its text: the layout group takes the label's height and
    /// adds the padding, and overflow leaves the text uncut.
    /// </summary>
    private static (Node Card, Text Text) DescriptionCard(Node column)
    {
        var card = new Node("DescriptionCard", column);
        Ui.Card(card).RaycastTarget = false;
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding),
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        var text = Ui.Label(card, "Description", "", TextType.LONG_DESCRIPTION, Theme.TextColor, TextAnchor.UpperLeft);
        text.Overflow = TextOverflow.Overflow;
        text.RichText = true;
        return (card, text);
    }

    /// <summary>One other local link of the strip: its picture and title on a card; a tap shows it in place.</summary>
    public static LocalLinkItemPreview Preview(Node parent)
    {
        // Opens its own scope because it can run after the one in BuildLocalLink has closed.
        using (Runtime.Current.DeferAwake())
        {
            var node = new Node("OtherLink", parent);
            node.SizeDelta = new Vector2(PreviewWidth, PreviewHeight);
            var card = Ui.Card(node);
            var frame = new Node("PictureFrame", node).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PreviewWidth, 210));
            frame.AddComponent<RectMask2D>().CornerRadius = Theme.CardRadius;
            var item = node.AddComponent<LocalLinkItemPreview>();
            // The radius is 0 because the frame's mask already rounds the corners.
            item.bg = Ui.Picture(frame, "Picture", 0);
            item.txtTitle = Ui.Label(node, "Title", "", TextType.CAPTION_34, Theme.TextColor, TextAnchor.UpperLeft);
            item.txtTitle.Node.AddComponent<WholeWords>();
            // The top inset of 222 is the picture's 210 plus a gap of 12, so the title starts
            // below the picture.
            item.txtTitle.Node.Stretch(24, 12, 24, 222);
            item.txtTitle.MaxLines = 2;
            node.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None }).OnClick.AddListener(item.ShowLocalLinkDetail);
            return item;
        }
    }
}
