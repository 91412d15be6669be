using System.Collections;
using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Turns a horizontal scroll view into a row of pages with a dot each: short linear page moves, wrap from the last page to the first.</summary>
public class ScrollControl : Component, IPointerDownHandler, IEndDragHandler, IMoveHandler
{
    public bool canScroll = true;
    public bool canSnap;
    public Node? _fullRect;
    public ScrollRect rectPos = null!;
    public List<float> Product = new();
    public List<Toggle> dots = new();
    public bool isTouchOnImg;
    public int snap = 300;
    public bool isNextWelcomeScreen = true;
    public float scrollSpeed = 0.4f;
    public int count = -1;

    /// <summary>The row's horizontal normalised position (0 = first page, 1 = last).</summary>
    public float Position
    {
        get => rectPos.HorizontalNormalizedPosition;
        set => rectPos.HorizontalNormalizedPosition = value;
    }

    /// <summary>The scroll view's content: its first child's first child.</summary>
    public Node Content => rectPos.Node.Children[0].Children[0];

    /// <summary>Puts the pages under the content, records each page's position and moves to the first page.</summary>
    public async Task Init(List<Node> pages, List<Toggle> dotToggles)
    {
        dots = dotToggles;
        var content = Content;
        foreach (var page in pages) page.SetParent(content);
        Product.Clear();
        canScroll = true;
        Product.AddRange(PagePositions(content.Children.Count));
        await Wait.Delay(0.2f);
        if (IsDestroyed || !Node.ActiveInHierarchy) return;
        StartRoutine(SmoothScrollTo(Position, 0f, 0.2f), nameof(SmoothScrollTo));
    }

    /// <summary>Page i of n sits at i ÷ (n − 1); a single page at 0.</summary>
    public static List<float> PagePositions(int n)
    {
        var list = new List<float>(n);
        for (int i = 0; i < n; i++) list.Add(n == 1 ? 0f : (float)i / (n - 1));
        return list;
    }

    /// <summary>The next page after a position: positions equal to it at five decimals do not count as further on.</summary>
    public static float NextTarget(IReadOnlyList<float> product, float position)
    {
        string here = Five(position);
        float? lastGreater = null;
        foreach (var p in product)
        {
            if (p <= position) continue;
            if (Five(p) != here) return p;
            lastGreater = p;
        }
        return lastGreater ?? 0f;
    }

    /// <summary>The last page before a position, or 0; as for the next page, a page equal to it at five decimals is not before it.</summary>
    public static float PreviousTarget(IReadOnlyList<float> product, float position)
    {
        // The position read back from the scroll view carries float noise: page 3 can read as a hair past 2/3,
        // and without this rule "previous" would be the page the row is already on.
        string here = Five(position);
        float target = 0f;
        foreach (var p in product)
        {
            if (p < position && Five(p) != here) target = p;
        }
        return target;
    }

    private static string Five(float v) => v.ToString("0.00000", CultureInfo.InvariantCulture);

    /// <summary>Moves to page <paramref name="screenIndex"/> in 0.4 s; a dot's pointer-up calls it, even during another move.</summary>
    public void OnOpenScreen(int screenIndex)
    {
        if (screenIndex < 0 || screenIndex >= Product.Count) return;
        StartRoutine(SmoothScrollTo(Position, Product[screenIndex], 0.4f), nameof(SmoothScrollTo));
    }

    /// <summary>Next page, or the first page at the end of the row.</summary>
    public void ShopBtnRight()
    {
        if (!isTouchOnImg || Product.Count <= 1 || !canScroll) return;
        float position = Position;
        if (position >= 0.95f)
        {
            MoveToFirstPage();
            return;
        }
        count++;
        StartRoutine(SmoothScrollTo(position, NextTarget(Product, position), scrollSpeed), nameof(SmoothScrollTo));
    }

    /// <summary>Previous page; nothing on the first page.</summary>
    public void ShopBtnLeft()
    {
        float position = Position;
        if (!isTouchOnImg || Product.Count <= 1 || !canScroll || position <= 0.05f) return;
        StartRoutine(SmoothScrollTo(position, PreviousTarget(Product, position), scrollSpeed), nameof(SmoothScrollTo));
    }

    public void MoveToFirstPage()
    {
        if (!canScroll) return;
        StartRoutine(SmoothScrollTo(Position, 0f, scrollSpeed), nameof(SmoothScrollTo));
    }

    /// <summary>End of a drag on the row: past the end of the walkthrough it opens the trail list.</summary>
    public void OnEndDrag()
    {
        if (Product.Count < 2) return;
        if (Position > 0.95f && isNextWelcomeScreen) UIController.instance?.ShowNextScreen(ScreenType.TrailList);
        canSnap = true;
        isTouchOnImg = true;
    }

    /// <summary>The left and right arrow keys turn pages, as the visitor's swipes do.</summary>
    public bool OnMove(MoveDirection direction)
    {
        if (direction is not (MoveDirection.Left or MoveDirection.Right) || Product.Count <= 1 || !canScroll) return false;
        IsImageTouchManual();
        if (direction == MoveDirection.Right) ShopBtnRight();
        else ShopBtnLeft();
        return true;
    }

    /// <summary>A touch on the row: the next button press or swipe may move a page.</summary>
    public void IsImageTouchManual() => isTouchOnImg = true;

    // Beside the scroll view on its object, the control hears the row's touches and drag ends itself.
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => IsImageTouchManual();

    void IEndDragHandler.OnEndDrag(PointerEventData e) => OnEndDrag();

    /// <summary>The page move: the target's dot goes on, the position runs linearly to the target, then lands exactly.</summary>
    public IEnumerator SmoothScrollTo(float fromVal, float toVal, float duration)
    {
        int dot = Product.IndexOf(toVal);
        if (dot >= 0 && dot < dots.Count) dots[dot].IsOn = true;
        canScroll = false;
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            Position = fromVal + Math.Clamp(duration <= 0f ? 1f : elapsed / duration, 0f, 1f) * (toVal - fromVal);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        yield return Wait.Seconds(Time.DeltaTime);
        Position = toVal;
        isTouchOnImg = false;
        canScroll = true;
        yield return null;
    }
}
