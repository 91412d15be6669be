using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The pages and dots of a detail page's picture carousel: a page and a dot per picture, the paging started once they are
/// laid out, a step forward every few seconds, and everything destroyed at once.</summary>
public static class CarouselPages
{
    /// <summary>Adds a page and its dot (in the dots' toggle group).</summary>
    public static void Add(Node page, Func<Node, Toggle> dotTemplate, Node dotParent, List<Node> pages, List<Toggle> dots)
    {
        var dot = dotTemplate(dotParent);
        dot.Group = dotParent.GetComponent<ToggleGroup>();
        pages.Add(page);
        dots.Add(dot);
    }

    /// <summary>Hands the pages to the paging (it never leads on to the trail list, as the walkthrough's does).</summary>
    public static void Start(ScrollControl scroll, List<Node> pages, List<Toggle> dots, string owner)
    {
        scroll.isNextWelcomeScreen = false;
        scroll.Init(pages, dots).Forget(owner + ": the carousel's paging");
    }

    /// <summary>One page forward every <paramref name="seconds"/>, wrapping from the last to the first, when there are two pictures or more.</summary>
    public static IEnumerator Advance(ScrollControl scroll, float seconds, int pictures)
    {
        if (pictures < 2) yield break;
        while (true)
        {
            yield return Wait.Seconds(seconds);
            scroll.IsImageTouchManual();
            scroll.ShopBtnRight();
        }
    }

    /// <summary>Destroys every page and dot at once, and what is left under their parents.</summary>
    public static void Clear(List<Node> pages, List<Toggle> dots, Node pageParent, Node dotParent, ScrollControl scroll)
    {
        foreach (var page in pages) page.Destroy();
        foreach (var dot in dots) dot.Node.Destroy();
        foreach (var left in pageParent.Children.ToArray()) left.Destroy();
        foreach (var left in dotParent.Children.ToArray()) left.Destroy();
        pages.Clear();
        dots.Clear();
        scroll.Product.Clear();
    }
}
