using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>
/// Keyboard use of the controls. Tab and Shift+Tab move the focus between the controls of the top screen or popup in
/// reading order (only what a tap could reach: shown, interactable, not under a popup; controls scrolled out of a list
/// count and are scrolled into view); Enter and Space press the focused control as a tap does; the arrow, page, Home and
/// End keys go to the focused control's carousel or list, or else to the first one on screen that takes them. A ring
/// in the accent colour shows the focus after keyboard use and goes with the next press of the pointer.
/// </summary>
public sealed class FocusNavigator
{
    private const float RowTolerance = 24f;
    private const float RingGap = 10f;

    private readonly Runtime _runtime;
    private Node? _ringRoot;
    private Node? _ring;
    private FocusRingGraphic? _ringGraphic;

    internal FocusNavigator(Runtime runtime) => _runtime = runtime;

    /// <summary>The ring's colour.</summary>
    public Color RingColor { get; set; } = Color.FromHex("#C8553D");

    /// <summary>The focused control: the one that has the keyboard (<see cref="EventSystem.Selected"/>) while it can be used.</summary>
    public Selectable? Focused => _runtime.Events.Selected is { } s && s.IsInteractable() ? s : null;

    /// <summary>True while the ring is shown (after keyboard use, until the pointer is pressed).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The controls Tab goes through now, in order.</summary>
    public List<Selectable> Order() => Candidates().Select(c => c.Control).ToList();

    /// <summary>Focuses a control, as Tab does on reaching it; a control focused by a tap (a text field) shows no ring.</summary>
    public void Focus(Selectable control, bool showRing = true)
    {
        _runtime.Events.SetSelected(control);
        RingVisible = showRing;
        RevealFocused();
        UpdateRing();
    }

    /// <summary>Drops the focus and the ring.</summary>
    public void Clear()
    {
        _runtime.Events.SetSelected(null);
        RingVisible = false;
        UpdateRing();
    }

    /// <summary>A press of the pointer hides the ring (the event system moves the keyboard itself).</summary>
    internal void PointerPressed()
    {
        if (!RingVisible) return;
        RingVisible = false;
        UpdateRing();
    }

    // After the pointer events and the selected control's own keys (a text field takes what it types with).
    internal void Process()
    {
        var keys = _runtime.Input.KeysDown;
        if (keys.Count > 0)
        {
            if (keys.Remove(Key.Tab))
            {
                bool back = _runtime.Input.Strokes.Any(s => s.Key == Key.Tab && s.Shift);
                Step(back ? -1 : 1);
            }
            if (keys.Contains(Key.Enter) || keys.Contains(Key.Space))
            {
                var target = RingVisible ? Focused : null;
                if (target != null)
                {
                    keys.Remove(Key.Enter);
                    keys.Remove(Key.Space);
                    _runtime.Events.Press(target.Node);
                }
            }
            foreach (var (key, direction) in Moves)
            {
                if (keys.Contains(key) && Move(direction)) keys.Remove(key);
            }
        }
        UpdateRing();
    }

    private static readonly (Key Key, MoveDirection Direction)[] Moves =
    [
        (Key.Left, MoveDirection.Left), (Key.Right, MoveDirection.Right), (Key.Up, MoveDirection.Up), (Key.Down, MoveDirection.Down),
        (Key.PageUp, MoveDirection.PageUp), (Key.PageDown, MoveDirection.PageDown), (Key.Home, MoveDirection.Home), (Key.End, MoveDirection.End),
    ];

    private void Step(int step)
    {
        var order = Order();
        if (order.Count == 0)
        {
            Clear();
            return;
        }
        int at = Focused is { } f ? order.IndexOf(f) : -1;
        int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        Focus(order[next]);
    }

    /// <summary>Sends a move to the focused control's carousel or list, else to the first on the top screen that takes it.</summary>
    public bool Move(MoveDirection direction)
    {
        var focused = Focused;
        for (var n = focused?.Node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IMoveHandler h && c.IsActiveAndEnabled && Safe(() => h.OnMove(direction))) return Moved();
            }
        }
        foreach (var h in MoveHandlers())
        {
            if (Safe(() => h.OnMove(direction))) return Moved();
        }
        return false;

        bool Moved()
        {
            if (focused != null) RingVisible = true;
            return true;
        }
    }

    private static bool Safe(Func<bool> f)
    {
        try { return f(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return false;
        }
    }

    // ---- what Tab can reach ----

    private readonly record struct Candidate(Selectable Control, Rect Bounds);

    /// <summary>The canvases that take input, front to back, down to the first one that covers the screen (a screen, a popup's dim).</summary>
    private List<Canvas> Scope()
    {
        var canvases = _runtime.Events.CanvasesInDrawOrder();
        var scope = new List<Canvas>();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var tester = canvas.Node.GetComponent<HitTester>();
            if (tester == null || !tester.Enabled) continue;
            scope.Add(canvas);
            if (Covers(canvas)) break;
        }
        return scope;
    }

    private List<Candidate> Candidates()
    {
        var list = new List<Candidate>();
        foreach (var canvas in Scope()) Collect(canvas.Node, true, 1f, list);
        return InReadingOrder(list, c => c.Bounds).ToList();
    }

    // Rows from the top, left to right within a row; a list counts as not scrolled, so the order stays as the visitor reads it.
    private static IEnumerable<T> InReadingOrder<T>(List<T> items, Func<T, Rect> bounds) =>
        items.OrderBy(c => MathF.Round(-bounds(c).YMax / RowTolerance)).ThenBy(c => bounds(c).XMin);

    /// <summary>A node's rectangle as it would be with every scroll view it is in at its start.</summary>
    private static Rect Unscrolled(Node node)
    {
        var r = node.WorldRect;
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            var scroll = p.GetComponent<ScrollRect>();
            if (scroll?.Content is not { } content || !scroll.IsActiveAndEnabled || !node.IsChildOf(content)) continue;
            var view = (scroll.Viewport ?? p).WorldRect;
            var c = content.WorldRect;
            float dx = scroll.Horizontal ? view.XMin - c.XMin : 0, dy = scroll.Vertical ? view.YMax - c.YMax : 0;
            r = new Rect(r.X + dx, r.Y + dy, r.Width, r.Height);
        }
        return r;
    }

    private IEnumerable<IMoveHandler> MoveHandlers()
    {
        var found = new List<(IMoveHandler H, Rect R)>();
        foreach (var canvas in Scope()) CollectMoves(canvas.Node, true, found);
        return InReadingOrder(found, c => c.R).Select(c => c.H);
    }

    private static bool Skip(Node n, bool isRoot, ref float alpha)
    {
        if (!n.ActiveInHierarchy) return true;
        if (!isRoot && n.GetComponent<Canvas>() is { } nested && (nested.OverrideSorting || !nested.Enabled)) return true;
        var group = n.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            if (!group.BlocksRaycasts || !group.Interactable) return true;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        return alpha <= 0f;
    }

    private void Collect(Node n, bool isRoot, float alpha, List<Candidate> list)
    {
        if (Skip(n, isRoot, ref alpha)) return;
        foreach (var c in n.Components)
        {
            // A backdrop that closes a panel when tapped beside it is not a control to step through (Escape does that).
            if (c is Selectable s && s.IsInteractable() && Reachable(n) && !CoversScreen(n.WorldRect))
            {
                list.Add(new Candidate(s, Unscrolled(n)));
                break;
            }
        }
        foreach (var ch in n.Children) Collect(ch, false, alpha, list);
    }

    private void CollectMoves(Node n, bool isRoot, List<(IMoveHandler, Rect)> list)
    {
        float alpha = 1f;
        if (Skip(n, isRoot, ref alpha)) return;
        foreach (var c in n.Components)
        {
            if (c is IMoveHandler h && c.IsActiveAndEnabled && Reachable(n)) list.Add((h, Unscrolled(n)));
        }
        foreach (var ch in n.Children) CollectMoves(ch, false, list);
    }

    /// <summary>On screen and not clipped away, unless a scroll view it is in can bring it into view.</summary>
    private bool Reachable(Node node)
    {
        var center = node.WorldRect.Center;
        bool scrollable = false;
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is not IClipper { ClipsChildren: true } clip || !c.Enabled) continue;
                if (clip.ClipContains(p, p.RootToLocal(center))) continue;
                if (!IsScrollViewport(p)) return false;
                scrollable = true;
            }
        }
        return scrollable || _runtime.RootRect.Contains(center);
    }

    private static bool IsScrollViewport(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var scroll = p.GetComponent<ScrollRect>();
            if (scroll != null && scroll.IsActiveAndEnabled && (scroll.Viewport ?? p) == n) return true;
        }
        return false;
    }

    /// <summary>A canvas whose tappable graphics cover the whole screen: nothing under it can be reached.</summary>
    private bool Covers(Canvas canvas)
    {
        var screen = _runtime.RootRect;
        return CoversIn(canvas.Node, true, 1f, screen);
    }

    private static bool CoversIn(Node n, bool isRoot, float alpha, Rect screen)
    {
        if (Skip(n, isRoot, ref alpha)) return false;
        foreach (var c in n.Components)
        {
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled)
            {
                if (Covering(n.WorldRect, screen)) return true;
            }
        }
        foreach (var ch in n.Children)
        {
            if (CoversIn(ch, false, alpha, screen)) return true;
        }
        return false;
    }

    private bool InScope(Selectable control)
    {
        if (!control.Node.ActiveInHierarchy) return false;
        var scope = Scope();
        for (var n = control.Node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) return scope.Contains(canvas) && Reachable(control.Node);
        }
        return false;
    }

    private bool CoversScreen(Rect r) => Covering(r, _runtime.RootRect);

    private static bool Covering(Rect r, Rect screen) =>
        r.XMin <= screen.XMin + 1 && r.YMin <= screen.YMin + 1 && r.XMax >= screen.XMax - 1 && r.YMax >= screen.YMax - 1;

    // ---- the ring ----

    private void RevealFocused()
    {
        if (Focused is not { } f) return;
        // Innermost first: a strip inside a page scrolls sideways, then the page scrolls down to the strip.
        for (var p = f.Node.Parent; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is ScrollRect scroll && scroll.IsActiveAndEnabled) scroll.Reveal(f.Node);
            }
        }
    }

    private void UpdateRing()
    {
        // A control on a screen that went away (or under a popup that came) loses the focus; Tab starts on the new one.
        if (RingVisible && Focused is { } shown && !InScope(shown))
        {
            RingVisible = false;
            _runtime.Events.SetSelected(null);
        }
        var focused = RingVisible ? Focused : null;
        if (focused == null || !focused.Node.ActiveInHierarchy)
        {
            if (_ringRoot != null && !_ringRoot.IsDestroyed && _ringRoot.ActiveSelf) _ringRoot.SetActive(false);
            return;
        }
        EnsureRing();
        var target = focused.TargetGraphic != null && focused.TargetGraphic.Node.IsChildOf(focused.Node) ? focused.TargetGraphic.Node : focused.Node;
        var r = target.WorldRect;
        var root = _runtime.RootRect;
        var pos = new Vector2(r.XMin - RingGap - root.XMin, r.YMin - RingGap - root.YMin);
        var size = new Vector2(r.Width + 2 * RingGap, r.Height + 2 * RingGap);
        float radius = (focused.TargetGraphic is Image img ? img.CornerRadius : 12f) + RingGap;
        if (_ring!.AnchoredPosition != pos) _ring.AnchoredPosition = pos;
        if (_ring.SizeDelta != size) _ring.SizeDelta = size;
        _ringGraphic!.CornerRadius = radius;
        _ringGraphic.Color = RingColor;
        if (!_ringRoot!.ActiveSelf) _ringRoot.SetActive(true);
    }

    private void EnsureRing()
    {
        if (_ringRoot != null && !_ringRoot.IsDestroyed) return;
        _ringRoot = new Node("FocusRing");
        _ringRoot.AnchorMin = Vector2.Zero;
        _ringRoot.AnchorMax = Vector2.One;
        _ringRoot.OffsetMin = Vector2.Zero;
        _ringRoot.OffsetMax = Vector2.Zero;
        // Above every screen and popup; it takes no taps.
        _ringRoot.AddComponent(new Canvas { SortOrder = short.MaxValue });
        _ringRoot.SurviveSceneLoads();
        _ring = new Node("Ring", _ringRoot);
        _ring.AnchorMin = Vector2.Zero;
        _ring.AnchorMax = Vector2.Zero;
        _ring.Pivot = Vector2.Zero;
        _ringGraphic = _ring.AddComponent<FocusRingGraphic>();
    }
}
