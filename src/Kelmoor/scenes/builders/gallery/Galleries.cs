using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Scenes;

/// <summary>A paged row as built by <see cref="Galleries.BuildCarousel"/>.</summary>
public sealed record Carousel(Node Root, ScrollRect Scroll, ScrollControl Control, SwipeControl Swipe, Node DotRow, CarouselAutoAdvance AutoAdvance)
{
    public Node Content => Control.Content;

    /// <summary>The size of one page: the whole row.</summary>
    public Vector2 PageSize => Root.SizeDelta;
}

/// <summary>Builds paged galleries: a horizontal scroll view of full-width pages with a dot per page, swipes and timed steps.</summary>
public static class Galleries
{
    public const float DotSize = 20f;

    /// <summary>The row's frame under <paramref name="parent"/>, of the given size, centred at <paramref name="position"/>; pages come with <see cref="Fill"/>.</summary>
    public static Carousel BuildCarousel(Node parent, Vector2 size, Vector2 position, string name = "Carousel", float cornerRadius = Theme.CardRadius)
    {
        using (Runtime.Current.DeferAwake())
        {
            var root = new Node(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
            var scrollNode = new Node("Scroll", root).Stretch();
            // A shadowed frame under the pages, so the row reads as one card.
            Ui.Fill(scrollNode, Theme.Placeholder, cornerRadius, shadow: true);
            var viewport = new Node("Viewport", scrollNode).Stretch();
            // The mask clips to its image's rounded shape; the image itself is not drawn.
            Ui.Fill(viewport, Theme.Placeholder, cornerRadius);
            viewport.AddComponent<Mask>().ShowMaskGraphic = false;
            var content = new Node("Content", viewport);
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(size.X, 0);
            var row = content.AddComponent<HorizontalLayoutGroup>();
            row.ChildControlWidth = false;
            row.ChildControlHeight = false;
            row.ChildForceExpandWidth = false;
            row.ChildForceExpandHeight = false;
            row.ChildAlignment = TextAnchor.MiddleLeft;
            content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

            var scroll = scrollNode.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Viewport = viewport;
            scroll.Horizontal = true;
            scroll.Vertical = false;
            // Pages move by the control's own linear moves; free inertia would fight them.
            scroll.Inertia = false;
            scroll.MovementType = MovementType.Clamped;
            // The arrow keys turn pages through the control instead.
            scroll.ArrowKeys = false;

            var control = scrollNode.AddComponent<ScrollControl>();
            control.rectPos = scroll;
            control._fullRect = root;
            var swipe = scrollNode.AddComponent<SwipeControl>();
            swipe.scrollControl = control;
            swipe.canSwipe = true;
            var auto = scrollNode.AddComponent<CarouselAutoAdvance>();
            auto.scrollControl = control;

            var dots = new Node("Dots", root).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Theme.GapSmall + 8), new Vector2(size.X, DotSize));
            var dotRow = dots.AddComponent<HorizontalLayoutGroup>();
            dotRow.Spacing = 18f;
            dotRow.ChildAlignment = TextAnchor.MiddleCenter;
            dotRow.ChildControlWidth = false;
            dotRow.ChildControlHeight = false;
            dotRow.ChildForceExpandWidth = false;
            dotRow.ChildForceExpandHeight = false;
            dots.AddComponent<ToggleGroup>();
            return new Carousel(root, scroll, control, swipe, dots, auto);
        }
    }

    /// <summary>Makes one dot per page, hands pages and dots to the control and starts the timed steps when asked.</summary>
    public static Task Fill(Carousel carousel, List<Node> pages, float autoAdvanceSeconds = 0f, Color? dotColor = null)
    {
        var color = dotColor ?? Theme.Surface;
        var group = carousel.DotRow.GetComponent<ToggleGroup>()!;
        foreach (var old in carousel.DotRow.Children.ToArray()) old.Destroy();
        var toggles = new List<Toggle>();
        using (Runtime.Current.DeferAwake())
        {
            for (int i = 0; i < pages.Count; i++)
            {
                var dot = new Node("Dot" + (i + 1), carousel.DotRow);
                dot.SizeDelta = new Vector2(DotSize, DotSize);
                var idle = Ui.Fill(dot, color.WithA(color.A * 0.45f), DotSize / 2);
                var on = new Node("On", dot).Stretch();
                var onImg = Ui.Fill(on, color, DotSize / 2, raycast: false);
                var toggle = dot.AddComponent<Toggle>();
                toggle.TargetGraphic = idle;
                toggle.Graphic = onImg;
                toggle.Transition = SelectionTransition.None;
                toggle.Group = group;
                dot.AddComponent<PageDot>().scrollControl = carousel.Control;
                toggles.Add(toggle);
            }
            foreach (var page in pages)
            {
                page.SizeDelta = carousel.PageSize;
                // A page move slides whole pages: each keeps its own layer, so a move composites pictures instead of drawing them again.
                page.CacheAsLayer = true;
            }
        }
        var init = carousel.Control.Init(pages, toggles);
        if (autoAdvanceSeconds > 0)
        {
            carousel.AutoAdvance.time = autoAdvanceSeconds;
            carousel.AutoAdvance.StartAutoScroll();
        }
        return init;
    }

    /// <summary>A picture page: the picture fills the page (cover, centred crop) over the placeholder tint, with a spinner while it loads.</summary>
    public static ImageLoader PicturePage(string name)
    {
        using (Runtime.Current.DeferAwake())
        {
            var page = new Node(name);
            var img = Ui.Fill(page, Theme.Placeholder);
            img.ScaleMode = ImageScaleMode.Cover;
            page.AddComponent<PlaceholderTint>().img = img;
            var spin = new Node("Spinner", page).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
            var spinner = spin.AddComponent<Spinner>();
            spinner.Color = Theme.Accent;
            spinner.Thickness = 10f;
            spin.SetActive(false);
            var loader = page.AddComponent<ImageLoader>();
            loader.img = img;
            loader.spiner = spin;
            return loader;
        }
    }

    /// <summary>A gallery page of a stop's or local link's pictures, showing one record.</summary>
    public static CarouselPage CarouselPage(PoiImage picture, string name = "Picture")
    {
        var loader = PicturePage(name);
        var page = loader.Node.AddComponent<CarouselPage>();
        page.img = loader;
        page.LoadImage(picture);
        return page;
    }

    /// <summary>A gallery page of an event's pictures, showing one record.</summary>
    public static MultiImgPage MultiImgPage(MultiImage picture, string name = "Picture")
    {
        var loader = PicturePage(name);
        var page = loader.Node.AddComponent<MultiImgPage>();
        page.img = loader;
        page.LoadImage(picture);
        return page;
    }

    /// <summary>A page painted in a colour with a title and a line of text, for rows that show no pictures.</summary>
    public static Node ColourPage(string name, Color color, string title, string line)
    {
        using (Runtime.Current.DeferAwake())
        {
            var page = new Node(name);
            Ui.Fill(page, color);
            page.AddComponent<Mask>();
            // Two soft hills in a lighter tint give the plain page a landscape feel; the page's own mask keeps them off its neighbours.
            Hill(page, new Vector2(0.78f, 0.62f), 900, 0.10f);
            Hill(page, new Vector2(0.15f, 0.72f), 1100, 0.07f);
            var t = Ui.Label(page, "Title", title, TextType.TITLE_1_60, Theme.OnPrimary, TextAnchor.LowerLeft);
            t.Node.Stretch(Theme.ScreenPadding, 150, Theme.ScreenPadding, 0);
            t.MaxLines = 2;
            t.Overflow = TextOverflow.Ellipsis;
            var l = Ui.Label(page, "Line", line, TextType.SHORT_DESCRIPTION, Theme.OnPrimary.WithA(0.85f), TextAnchor.UpperLeft);
            l.Node.AnchorMin = Vector2.Zero;
            l.Node.AnchorMax = new Vector2(1, 0);
            l.Node.Pivot = new Vector2(0.5f, 0);
            l.Node.SizeDelta = new Vector2(-2 * Theme.ScreenPadding, 60);
            l.Node.AnchoredPosition = new Vector2(0, 80);
            return page;
        }
    }

    private static void Hill(Node page, Vector2 centreFraction, float diameter, float alpha)
    {
        var hill = new Node("Hill", page);
        hill.AnchorMin = new Vector2(centreFraction.X, 0);
        hill.AnchorMax = new Vector2(centreFraction.X, 0);
        hill.Pivot = new Vector2(0.5f, 1f);
        hill.SizeDelta = new Vector2(diameter, diameter);
        hill.AnchoredPosition = new Vector2(0, diameter * centreFraction.Y * 0.5f);
        Ui.Fill(hill, Theme.Surface.WithA(alpha), diameter / 2, raycast: false);
        hill.SetAsFirstSibling();
    }
}
