using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The introductory pages: one page and one dot per walkthrough record; skip, or drag past the last page, to the trail list.</summary>
public class ScreenWalkthroughUI : UIScreenView
{
    public SwipeControl swipeControl = null!;
    public Func<Node, WalkthroughPage> pagePrefab = null!;
    public Func<Node, Toggle> dotPrefab = null!;
    public Node pageParent = null!;
    public Node dotParent = null!;
    public ScrollControl scrollControl = null!;
    public List<Node> pages = new();
    public List<Toggle> dotToggles = new();

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        var records = ApiHandler.instance?.data.walkThroughs ?? new List<WalkThrough>();
        var group = dotParent.GetComponent<ToggleGroup>();
        using (Runtime.Current.DeferAwake())
        {
            foreach (var record in records)
            {
                var page = pagePrefab(pageParent);
                page.SetData(record);
                var dot = dotPrefab(dotParent);
                dot.Group = group;
                // The dot opens the page at its own place among the dots when the finger lifts.
                var opener = dot.Node.GetComponent<PageDot>() ?? dot.Node.AddComponent<PageDot>();
                opener.scrollControl = scrollControl;
                pages.Add(page.Node);
                dotToggles.Add(dot);
            }
        }
        swipeControl.canSwipe = true;
        scrollControl.Init(pages, dotToggles).Forget("ScreenWalkthroughUI.Init");
    }

    public override void OnScreenHideCalled()
    {
        base.OnScreenHideCalled();
        swipeControl.canSwipe = false;
    }

    public void SkipAndOpenTrailsScreen() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    /// <summary>The next page, or the trail list from the last one.</summary>
    public void NextOrFinish()
    {
        if (pages.Count == 0 || OnLastPage)
        {
            SkipAndOpenTrailsScreen();
            return;
        }
        scrollControl.IsImageTouchManual();
        scrollControl.ShopBtnRight();
    }

    /// <summary>True when the row shows its last page (or has at most one).</summary>
    public bool OnLastPage => scrollControl.Product.Count <= 1 || scrollControl.Position >= 0.95f;
}
