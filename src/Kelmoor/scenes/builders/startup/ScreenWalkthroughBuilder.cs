/*
 * Lays out the walkthrough screen and wires its controls to the ScreenWalkthroughUI that Build
 * returns. Build takes a ready-made carousel, strips its card look and automatic paging, and hands
 * its scroll, swipe, content and dot nodes to the view. It also gives the view two factories, Page
 * and Dot, so that pages and dots can be made after the build. Two components then keep the result
 * current each frame: PageSizer copies the row's size to its page, and NextLabel picks the button
 * text from the view's OnLastPage.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Art;
using Kelmoor.Scenes.Kit;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Startup;

/// <summary>The walkthrough's layout: the name and a skip button on top, the paged row, its dots and a next button.</summary>
public static class ScreenWalkthroughBuilder
{
    /// <summary>
    /// Space kept free above and below the page row; of a 1920-unit height, 1920 - 200 - 330 = 1390
    /// is left for the pages.
    /// </summary>
    private const float RowTop = 200;
    private const float RowBottom = 330;
    private const float PictureHeight = 820;
    private const float TitleHeight = 160;
    private const float TextHeight = 280;

    public static ScreenWalkthroughUI Build(Node uiRoot)
    {
        var (view, parent) = ScreenFrame.Build<ScreenWalkthroughUI>(uiRoot, "Walkthrough", Theme.Background);

        var brand = Ui.Label(parent, "Brand", "Kelmoor", TextType.TITLE_2_50, Theme.Primary);
        Ui.TopFill(brand.Node, 48, 110).OffsetMin += new Vector2(Theme.ScreenPadding, 0);
        brand.MaxLines = 1;
        var skipArea = new Node("Skip", parent).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -40), new Vector2(460, 120));
        var skip = skipArea.AddComponent(new Button());
        // Draws nothing, but spans the whole 460 by 120 area, so a press beside the short text
        // still lands on the button.
        Ui.Fill(skipArea, Color.Clear, 60);
        var skipLabel = Ui.LocalisedLabel(skipArea, "Label", "Skip", TextType.BTN_TEXT, Theme.Primary, TextAnchor.MiddleRight);
        skipLabel.Node.Stretch(0, 0, 24, 0);
        skipLabel.MaxLines = 1;
        skip.OnClick.AddListener(view.SkipAndOpenTrailsScreen);

        // The row fills the space between the top bar and the dots; the carousel's own card look is not wanted here.
        var rowArea = new Node("RowArea", parent).Stretch(0, RowBottom, 0, RowTop);
        var carousel = Galleries.BuildCarousel(rowArea, new Vector2(1080, 1920 - RowTop - RowBottom), Vector2.Zero, "Pages", 0);
        // The size passed to BuildCarousel is only a starting value; stretching ties the carousel
        // to rowArea, so it follows the window.
        carousel.Root.Stretch();
        var frame = carousel.Scroll.Node.GetComponent<Image>()!;
        frame.Color = Color.Clear;
        frame.Shadow = null;
        carousel.AutoAdvance.Enabled = false;
        var dots = carousel.DotRow;
        // The dots move to the screen's own parent before they are placed, because anchors count
        // from the parent: their centre sits 330 - 70 = 260 units above the bottom, just under the
        // row.
        dots.SetParent(parent);
        dots.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, RowBottom - 70), new Vector2(600, Galleries.DotSize));

        view.scrollControl = carousel.Control;
        view.swipeControl = carousel.Swipe;
        view.swipeControl.canSwipe = false;
        view.pageParent = carousel.Content;
        view.dotParent = dots;
        // Captures the carousel, so a page made later is sized from the row as it is at that
        // moment.
        view.pagePrefab = p => Page(p, carousel);
        view.dotPrefab = Dot;

        var nextArea = Ui.BottomBand(parent, "Next", 96, Theme.ButtonHeight);
        // With both anchors on the bottom centre, SizeDelta below is the button's full size
        // instead of a difference from the parent's width.
        nextArea.AnchorMin = new Vector2(0.5f, 0);
        nextArea.AnchorMax = new Vector2(0.5f, 0);
        nextArea.SizeDelta = new Vector2(640, Theme.ButtonHeight);
        nextArea.AnchoredPosition = new Vector2(0, 96);
        var next = Ui.PillButton(nextArea, "Next", true, view.NextOrFinish);
        // The lookup depends on PillButton naming its text node "Label"; under another name Find
        // gives null and the build fails here.
        nextArea.AddComponent(new NextLabel { view = view, label = next.Node.Find("Label")!.GetComponent<LocalizeStringEvent>()! });
        return view;
    }

    /// <summary>One page: a rounded picture frame with the town as its art until the picture comes, then the title and text.</summary>
    private static WalkthroughPage Page(Node parent, Carousel carousel)
    {
        var page = new Node("Page", parent);
        // Pages slide under the finger and on Next: each keeps its own layer, so a turn moves pictures instead of drawing them again.
        page.CacheAsLayer = true;
        // A row that has not been laid out yet reports a zero size, so the page starts at the
        // design size of 1080 by 1390 and PageSizer corrects it later.
        page.SizeDelta = carousel.Root.Rect.Size == Vector2.Zero ? new Vector2(1080, 1920 - RowTop - RowBottom) : carousel.Root.Rect.Size;
        page.AddComponent<PageSizer>().row = carousel.Root;
        var frame = new Node("Picture", page);
        var frameBg = Ui.Card(frame);
        frameBg.Color = Theme.Placeholder;
        var art = new Node("Art", frame).Stretch();
        art.AddComponent<RectMask2D>().CornerRadius = Theme.CardRadius;
        new Node("Town", art).Stretch().AddComponent(new TownIllustration { GroundLine = 0.8f });
        var picNode = new Node("Image", frame).Stretch();
        var pic = picNode.AddComponent(new Image { CornerRadius = Theme.CardRadius, ScaleMode = ImageScaleMode.Cover, RaycastTarget = false });
        // The picture lies over the town art and starts transparent, so the art shows through
        // until the image is given a visible colour.
        pic.Color = Color.Clear;
        var title = Ui.Label(page, "Title", "", TextType.TITLE_1_60, Theme.TextColor, TextAnchor.UpperCenter);
        title.MaxLines = 2;
        var text = Ui.Label(page, "Description", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperCenter);
        text.MaxLines = 5;
        // Larger text takes its room from the picture, so two lines of title and four of text always fit.
        TextSizeFollower.Follow(page, () =>
        {
            float titleHeight = Math.Max(TitleHeight, TextSize.LinesHeight(TextType.TITLE_1_60, 2));
            float textHeight = Math.Max(TextHeight, TextSize.LinesHeight(TextType.SHORT_DESCRIPTION, 4));
            // What the texts gain the picture loses, so the bottom of the column stays put. A
            // title of 200 instead of 160 cuts the picture from 820 to 780, and the description
            // still starts at the same height.
            float picture = PictureHeight - (titleHeight - TitleHeight) - (textHeight - TextHeight);
            Ui.TopFill(frame, 24, picture);
            frame.OffsetMin = new Vector2(Theme.ScreenPadding, frame.OffsetMin.Y);
            frame.OffsetMax = new Vector2(-Theme.ScreenPadding, frame.OffsetMax.Y);
            Ui.TopFill(title.Node, 24 + picture + Theme.GapLarge, titleHeight);
            // These insets are added to the offsets TopFill has just set, so each must follow its
            // own TopFill call; without that reset they would add up on every change of text size.
            title.Node.OffsetMin += new Vector2(Theme.ScreenPadding, 0);
            title.Node.OffsetMax -= new Vector2(Theme.ScreenPadding, 0);
            Ui.TopFill(text.Node, 24 + picture + Theme.GapLarge + titleHeight + Theme.GapSmall, textHeight);
            text.Node.OffsetMin += new Vector2(Theme.GapLarge, 0);
            text.Node.OffsetMax -= new Vector2(Theme.GapLarge, 0);
        });
        var component = page.AddComponent<WalkthroughPage>();
        component.img = pic;
        component.placeholder = art;
        component.title = title;
        component.description = text;
        return component;
    }

    private static Toggle Dot(Node parent)
    {
        var dot = new Node("Dot", parent);
        dot.SizeDelta = new Vector2(Galleries.DotSize, Galleries.DotSize);
        // Half the side as corner radius makes the square a disc.
        var idle = Ui.Fill(dot, Theme.Primary.WithA(0.25f), Galleries.DotSize / 2);
        var on = new Node("On", dot).Stretch();
        // Lies over the faint disc and lets presses through to it. As the toggle's Graphic it
        // marks the current page, and with no transition it is the toggle's one visual change.
        var onImg = Ui.Fill(on, Theme.Primary, Galleries.DotSize / 2, raycast: false);
        var toggle = dot.AddComponent<Toggle>();
        toggle.TargetGraphic = idle;
        toggle.Graphic = onImg;
        toggle.Transition = SelectionTransition.None;
        return toggle;
    }
}

/// <summary>Keeps a page as large as its row when the window changes size.</summary>
public sealed class PageSizer : Component
{
    public Node? row;

    protected override void LateUpdate()
    {
        if (row == null) return;
        var size = row.Rect.Size;
        // A zero size means the row has no layout yet and would collapse the page; an unchanged
        // size is not written again, which spares a needless layout each frame.
        if (size != Vector2.Zero && Node.SizeDelta != size) Node.SizeDelta = size;
    }
}

/// <summary>Shows "Next" on the way and "Start exploring" on the last page.</summary>
public sealed class NextLabel : Component
{
    public ScreenWalkthroughUI view = null!;
    public LocalizeStringEvent label = null!;

    protected override void LateUpdate()
    {
        var key = view.OnLastPage ? "Get_Started" : "Next";
        // Runs every frame, so the key is assigned only when it differs, not looked up afresh each
        // time.
        if (label.Key != key) label.Key = key;
    }
}
