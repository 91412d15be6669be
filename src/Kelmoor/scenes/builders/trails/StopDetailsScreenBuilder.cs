/*
 * Builds the two stop detail screens from one common page. BuildPage creates the scrolling column
 * and returns its parts in a Page; BuildPhysical and BuildInformational copy these into their own
 * view, with Assign doing the picture and carousel fields, and then add their action buttons. The
 * physical screen also gets a map button, the read-more toggle and the contact rows.
 * MoveStripToEnd runs after all additions to the column, because the strip of other stops is
 * created earlier, in BuildPage. Preview is given to both views as the factory for the strip's
 * cards.
 */
using System.Numerics;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.Scenes.Media;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Trails;

/// <summary>The two stop detail screens: the picture or carousel on top, name and short text, the round action buttons,
/// the description, the video, the contact rows (walking trails only) and the strip of the trail's other stops.</summary>
public static class StopDetailsScreenBuilder
{
    /// <summary>
    /// The width between the two side paddings of the column; the carousel uses it as its width, so
    /// it has to change together with the column's padding.
    /// </summary>
    public const float Measure = 1080 - 2 * Theme.ScreenPadding;
    /// <summary>
    /// Shared by the hero's layout and the carousel, so switching between picture and carousel does
    /// not move the page below.
    /// </summary>
    public const float HeroHeight = 640;
    public const float ActionWidth = Ui.ActionWidth;
    public const float ActionHeight = Ui.ActionHeight;
    public const float PreviewWidth = 300;
    /// <summary>
    /// The least height of a strip card. At larger text sizes the card can be taller, so use
    /// PreviewHeightNow for layout.
    /// </summary>
    public const float PreviewHeight = 350;
    public const float ContactRowHeight = Ui.ContactRowHeight;

    /// <summary>Seconds between the carousel's own steps.</summary>
    public const float CarouselSeconds = 4f;

    /// <summary>What both screens are made of.</summary>
    private sealed class Page
    {
        /// <summary>
        /// BuildPage sets each of these fields before it returns the page, which is why they are
        /// declared non-null and read without checks.
        /// </summary>
        public ScrollRect Scroll = null!;
        public Node Column = null!;
        public ImageLoader Picture = null!;
        public Carousel Carousel = null!;
        public Text Name = null!, ShortDesc = null!, Description = null!;
        public Node Actions = null!;
        public NarrationBar Narration = null!;
        public InlineVideoController Video = null!;
        public Node StripParent = null!;
        public ScrollRect Strip = null!;
        public Text Header = null!;
    }

    /// <summary>
    /// Fills the view inside the DeferAwake scope. Parts that go into the column or the description
    /// card are appended in the order of the calls, so moving a call moves its part on the screen.
    /// </summary>
    public static ScreenPhysicalTrailsListDetailsUI BuildPhysical(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenPhysicalTrailsListDetailsUI>(uiRoot, "PhysicalPoiDetails", Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var page = BuildPage(parent, view.OnBack, out var descriptionCard);
            view.txtHeader = page.Header;
            // The values go straight into the view through out arguments, so these members have to
            // stay fields: C# does not allow a property as an out argument.
            Assign(page, out view.bg, out view.ObjCarousel, out view.scrollControl, out view.carouselImgParent, out view.dotParent, out view.imgTemplate, out view.dotTrackTemplate);
            view.scrollRect = page.Scroll;
            view.txtname = page.Name;
            view.txtShortDesc = page.ShortDesc;
            view.txtDescription = page.Description;
            view.inlineVideoController = page.Video;
            view.otherPoisParent = page.StripParent;
            view.scrollRectForOtherPois = page.Strip;
            // A factory, not a card: the view calls it with a parent for each stop it wants in the
            // strip.
            view.otherPoi = Preview;
            view.time = CarouselSeconds;

            // The buttons join the row in the order of these calls. The nodes are kept in the view
            // so that it can reach each button later.
            view.mapBtnObj = Ui.ActionButton(page.Actions, "MapButton", IconKind.Pin, "Map", view.OpenMapScreen);
            view.guideBtnObj = Ui.ActionButton(page.Actions, "GuideButton", IconKind.Camera, "Guidance", view.PlayGuidence);
            view.image360BtnObj = Ui.ActionButton(page.Actions, "Image360Button", IconKind.Panorama, "Image_360", view.Play360Image);
            view.video360BtnObj = Ui.ActionButton(page.Actions, "Video360Button", IconKind.Video360, "Video_360", view.Play360Video);
            view.quizBtnObj = Ui.ActionButton(page.Actions, "QuizButton", IconKind.Question, "Quiz", view.OpenQuizScreen);
            view.narrationBar = page.Narration;
            StopVisitParts.Build(view, page.Column, page.Actions);

            // Read more: a text button under the description that folds and unfolds it.
            var readMore = new Node("ReadMore", descriptionCard);
            readMore.AddComponent(new LayoutElement { PreferredHeight = 84, MinHeight = 84 });
            // An invisible fill, there to give the button a target as large as the whole row and
            // not just the label.
            var hit = Ui.Fill(readMore, Color.Clear);
            // The screen sets the label by the state: "Read more" or "Read less".
            view.txtReadMore = Ui.Label(readMore, "Label", "", TextType.BTN_TEXT, Theme.Primary);
            view.txtReadMore.Node.Stretch();
            var button = readMore.AddComponent(new Button { TargetGraphic = hit, Transition = SelectionTransition.None });
            button.OnClick.AddListener(view.ReadMoreToggle);
            view.readMoreObj = readMore;

            BuildContacts(view, page.Column);
            // Has to come after BuildContacts and StopVisitParts.Build, which receive the column
            // and may append to it; otherwise their parts would land under the strip.
            MoveStripToEnd(page);
        }
        return view;
    }

    /// <summary>
    /// The same page with fewer parts: no map button, no contacts and no read-more toggle, which is
    /// why the description card is discarded. The strip's ScrollRect is not handed to this view
    /// either.
    /// </summary>
    public static ScreenInformationalTrailDetailsUI BuildInformational(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenInformationalTrailDetailsUI>(uiRoot, "InformationalPoiDetails", Theme.Background);
        using (Runtime.Current.DeferAwake())
        {
            var page = BuildPage(parent, view.OnBack, out _);
            view.txtHeader = page.Header;
            Assign(page, out view.bg, out view.ObjCarousel, out view.scrollControl, out view.carouselImgParent, out view.dotParent, out view.imgTemplate, out view.dotTrackTemplate);
            view.scrollRect = page.Scroll;
            view.txtname = page.Name;
            view.txtShortDesc = page.ShortDesc;
            view.txtDescription = page.Description;
            view.inlineVideoController = page.Video;
            view.otherPoisParent = page.StripParent;
            view.otherPoi = Preview;
            view.time = CarouselSeconds;
            view.guideBtnObj = Ui.ActionButton(page.Actions, "GuideButton", IconKind.Camera, "Guidance", view.PlayGuidence);
            view.image360BtnObj = Ui.ActionButton(page.Actions, "Image360Button", IconKind.Panorama, "Image_360", view.Play360Image);
            view.video360BtnObj = Ui.ActionButton(page.Actions, "Video360Button", IconKind.Video360, "Video_360", view.Play360Video);
            view.quizBtnObj = Ui.ActionButton(page.Actions, "QuizButton", IconKind.Question, "Quiz", view.OpenQuizScreen);
            // Needs the quiz button as its argument, so it must stay below the line that creates
            // it.
            view.quizBest = StopVisitParts.QuizRibbon(view.quizBtnObj);
            view.narrationBar = page.Narration;
            MoveStripToEnd(page);
        }
        return view;
    }

    /// <summary>
    /// Unpacks the page's picture and carousel into the fields both views have in common, and makes
    /// the two factories the views use to add carousel pages and dots.
    /// </summary>
    private static void Assign(Page page, out ImageLoader bg, out Node carousel, out ScrollControl control, out Node pages, out Node dots,
        out Func<Node, CarouselPage> pageTemplate, out Func<Node, Toggle> dotTemplate)
    {
        bg = page.Picture;
        carousel = page.Carousel.Root;
        control = page.Carousel.Control;
        pages = page.Carousel.Content;
        dots = page.Carousel.DotRow;
        var size = page.Carousel.PageSize;
        // Creates a picture page, moves it under the given parent and only then sets its size, so
        // the size is the last word after the move. Each page gets the carousel's page size, read
        // once above.
        pageTemplate = parent =>
        {
            var loader = Galleries.PicturePage("Picture");
            loader.Node.SetParent(parent);
            loader.Node.SizeDelta = size;
            var p = loader.Node.AddComponent<CarouselPage>();
            p.img = loader;
            return p;
        };
        // A lambda cannot capture an out parameter, so the control is copied to a local that the
        // dot factory can hold.
        var scrollControl = control;
        dotTemplate = parent => Ui.Dot(parent, scrollControl);
    }

    /// <summary>
    /// Builds the common column from top to bottom: hero, titles, narration, actions, description
    /// card, video and the strip with its title. The description card is returned apart from the
    /// page so that a caller can append to it.
    /// </summary>
    private static Page BuildPage(Node parent, Action onBack, out Node descriptionCard)
    {
        var page = new Page();
        // There is no fixed title; the returned label starts empty and goes to the view as
        // txtHeader, to be set there.
        page.Header = ScreenFrame.Header(parent, null, "", onBack);
        var body = ScreenFrame.Body(parent);
        var (scroll, column, _) = Ui.VerticalScroll(body, new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.GapLarge), Theme.GapMedium);
        page.Scroll = scroll;
        page.Column = column;
        // An opaque ground under the page lets a scroll move the drawn pixels instead of drawing them again.
        scroll.Viewport!.GetComponent<Image>()!.Color = Theme.Background;

        // Picture and carousel fill the same box, with the carousel added second and so on top.
        // The carousel starts inactive, which makes the single picture the default.
        var hero = new Node("Hero", column);
        hero.AddComponent(new LayoutElement { PreferredHeight = HeroHeight, MinHeight = HeroHeight });
        var pictureFrame = new Node("PictureFrame", hero).Stretch();
        Ui.Fill(pictureFrame, Theme.Placeholder, Theme.CardRadius, shadow: true, raycast: false);
        page.Picture = Ui.Picture(pictureFrame, "Picture", Theme.CardRadius);
        page.Carousel = Galleries.BuildCarousel(hero, new Vector2(Measure, HeroHeight), Vector2.Zero);
        page.Carousel.Root.SetActive(false);

        var titles = new Node("Titles", column);
        titles.AddComponent(new VerticalLayoutGroup { Spacing = 12, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        page.Name = Ui.Label(titles, "Name", "", TextType.TITLE_1_60, Theme.TextColor, TextAnchor.UpperLeft);
        page.Name.MaxLines = 2;
        page.ShortDesc = Ui.Label(titles, "ShortDesc", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        // The name above is held to two lines, while this text may run as long as it needs; the
        // layout group then moves the rest of the page down.
        page.ShortDesc.Overflow = TextOverflow.Overflow;

        // The narration comes first, under the stop's name: listening is what a visitor at the stop does.
        page.Narration = NarrationBarBuilder.Build(column);
        page.Actions = Ui.ActionRow(column);

        descriptionCard = new Node("DescriptionCard", column);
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
        page.Description = Ui.Label(descriptionCard, "Description", "", TextType.LONG_DESCRIPTION, Theme.TextColor, TextAnchor.UpperLeft);
        page.Description.Overflow = TextOverflow.Overflow;
        // Markup in the description is read as formatting, not shown as plain characters.
        page.Description.RichText = true;

        page.Video = InlineVideoBuilder.Build(column);

        var stripTitle = Ui.LocalisedLabel(column, "OtherStopsTitle", "Other_Stops", TextType.TITLE_2_50, Theme.TextColor);
        stripTitle.MaxLines = 2;
        stripTitle.Node.AddComponent(new FitToText { text = stripTitle, minHeight = 70 });
        var strip = new Node("OtherStops", column);
        var stripSize = strip.AddComponent(new LayoutElement());
        // Works the height out again when the text size changes: the height of a card plus 40, so
        // 390 at the smallest card height of 350.
        TextSizeFollower.Follow(strip, () => stripSize.PreferredHeight = stripSize.MinHeight = PreviewHeightNow() + 40);
        (page.Strip, page.StripParent) = Ui.HorizontalStrip(strip);
        return page;
    }

    // The strip comes last, under the contact rows.
    private static void MoveStripToEnd(Page page)
    {
        page.Column.Find("OtherStopsTitle")!.SetAsLastSibling();
        page.Column.Find("OtherStops")!.SetAsLastSibling();
    }


    /// <summary>
    /// Adds the contact card and its rows. Each row's node and label go to the view separately, so
    /// a row can be hidden or filled by itself. The address row gets null in place of a tap
    /// handler.
    /// </summary>
    private static void BuildContacts(ScreenPhysicalTrailsListDetailsUI view, Node column)
    {
        var card = Ui.ContactCard(column);
        view.contactDetailsParentObj = card;
        (view.addressRow, view.txtAddress) = Ui.ContactRow(card, "Address", IconKind.Pin, null);
        (view.mobileRow, view.txtMobile) = Ui.ContactRow(card, "Phone", IconKind.Phone, view.OpenMobilenumber);
        (view.emailRow, view.txtEmail) = Ui.ContactRow(card, "Email", IconKind.Mail, view.OpneMail);
        (view.webRow, view.txtWeb) = Ui.ContactRow(card, "Website", IconKind.Globe, view.OnClickMoreInfo);
        // A local, not a view field: this row has a fixed caption, so the view only needs the row
        // itself.
        Text booking;
        (view.bookingRow, booking) = Ui.ContactRow(card, "Booking", IconKind.Ticket, view.OpneBookingUrl);
        // Sets a first text at once, falling back to English if the localization is not ready; the
        // next call ties the label to its key.
        booking.Content = Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, "Book_Now") : "Book now";
        Ui.Localise(booking, "Book_Now");
        booking.Color = Theme.Primary;
    }

    /// <summary>
    /// Part of the card's height: 210 + 24 leaves 116 for the name in a card of 350. Only lines
    /// taller than that make the card grow; lines of 150 in all give 210 + 24 + 150 = 384.
    /// </summary>
    private const float PreviewPictureHeight = 210;

    /// <summary>Lines of a strip card's name: a third one at a larger text size, where names of three short words need it.</summary>
    private static int PreviewLines => TextSize.Percent > 100 ? 3 : 2;

    /// <summary>A strip card's height: the picture and the lines of its name at the current text size.</summary>
    public static float PreviewHeightNow() => Math.Max(PreviewHeight, PreviewPictureHeight + 24 + TextSize.LinesHeight(TextType.CAPTION_34, PreviewLines));

    /// <summary>One stop of the strip: its picture and name on a card; a tap shows that stop in place.</summary>
    public static PoiItemPreview Preview(Node parent)
    {
        var node = new Node("OtherStop", parent);
        // Declared before the callback so that the callback can capture it; the null check there
        // covers a run before the label exists.
        Text? title = null;
        TextSizeFollower.Follow(node, () =>
        {
            node.SizeDelta = new Vector2(PreviewWidth, PreviewHeightNow());
            if (title != null) title.MaxLines = PreviewLines;
        });
        var card = Ui.Card(node);
        // The frame spans the card's full width at the top and its mask rounds the corners, so the
        // picture inside is built with radius 0.
        var frame = new Node("PictureFrame", node).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PreviewWidth, PreviewPictureHeight));
        var mask = frame.AddComponent<RectMask2D>();
        mask.CornerRadius = Theme.CardRadius;
        var item = node.AddComponent<PoiItemPreview>();
        item.bg = Ui.Picture(frame, "Picture", 0);
        item.txtTitle = Ui.Label(node, "Title", "", TextType.CAPTION_34, Theme.TextColor, TextAnchor.UpperLeft);
        item.txtTitle.Node.AddComponent<WholeWords>();
        // Leaves 12 under the picture and 12 at the bottom; together they are the 24 that
        // PreviewHeightNow adds, so change both together.
        item.txtTitle.Node.Stretch(24, 12, 24, PreviewPictureHeight + 12);
        // Set here as well, because a run of the callback before this point had no label to set.
        // From the next line on, the callback keeps the line count up to date.
        item.txtTitle.MaxLines = PreviewLines;
        title = item.txtTitle;
        // The tap goes to the item itself, so a card needs no further wiring from whoever calls
        // the factory.
        node.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None }).OnClick.AddListener(item.ShowPoiDetail);
        return item;
    }
}
