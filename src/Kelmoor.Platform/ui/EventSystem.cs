using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Routes pointer input to handlers by hit testing canvases front to back.</summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    /// <summary>
    /// Handlers receive this very object and later moves overwrite it, so one that needs an earlier
    /// position must copy the value.
    /// </summary>
    private PointerEventData? _press;
    private Vector2 _lastPixels;

    internal EventSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Root canvases in draw order (back to front).</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<(Canvas C, int Order)>();
        int order = 0;
        foreach (var root in _runtime.AllRoots()) CollectCanvases(root, list, ref order);
        // List.Sort is not stable, so the visit number breaks ties: canvases visited with sort
        // orders 0, 5, 0 come out as first, third, second.
        list.Sort((a, b) => a.C.SortOrder != b.C.SortOrder ? a.C.SortOrder.CompareTo(b.C.SortOrder) : a.Order.CompareTo(b.Order));
        return list.Select(x => x.C).ToList();
    }

    private static void CollectCanvases(Node n, List<(Canvas, int)> list, ref int order)
    {
        // An inactive node ends the search of its subtree, while a disabled or nested canvas is
        // only left out itself, since an overriding canvas may sit below it.
        if (!n.ActiveInHierarchy) return;
        var c = n.GetComponent<Canvas>();
        if (c != null && c.Enabled && c.IsRootCanvas) list.Add((c, order++));
        foreach (var ch in n.Children) CollectCanvases(ch, list, ref order);
    }

    /// <summary>The front-most node whose graphic takes hits at this root-space point, or null.</summary>
    public Node? HitTest(Vector2 rootPoint)
    {
        var canvases = CanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var tester = canvas.Node.GetComponent<HitTester>();
            // A canvas without an enabled tester is passed over rather than blocking, so the point
            // can still reach a canvas behind it.
            if (tester == null || !tester.Enabled) continue;
            var hit = HitNode(canvas.Node, rootPoint, 1f, true, tester.IgnoreTransparentGroups, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, carrying the point in root space and the combined group alpha.
    /// Children are tried last to first and before the node's own graphics, so the front-most match
    /// wins; null lets the caller go on to the next sibling.
    /// </summary>
    private static Node? HitNode(Node n, Vector2 p, float alpha, bool interactable, bool ignoreTransparent, bool isCanvasRoot)
    {
        if (!n.ActiveInHierarchy) return null;
        if (!isCanvasRoot)
        {
            var nested = n.GetComponent<Canvas>();
            // An overriding canvas has its own entry in the draw-order list. Testing it here as
            // well would let it win at its parent's depth instead of its own.
            if (nested != null && (nested.OverrideSorting || !nested.Enabled)) return null;
        }
        var group = n.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            if (!group.BlocksRaycasts) return null;
            // A group at 0.5 inside another at 0.5 gives 0.25; one that ignores its parents starts
            // again from its own alpha.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        if (ignoreTransparent && alpha <= 0f) return null;
        var local = n.RootToLocal(p);
        foreach (var c in n.Components)
        {
            // Outside the clip the node's own graphics are skipped along with its children.
            if (c is IClipper { ClipsChildren: true } clip && c.Enabled && !clip.ClipContains(n, local)) return null;
        }
        for (int i = n.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(n.Children[i], p, alpha, interactable, ignoreTransparent, false);
            if (hit != null) return hit;
        }
        foreach (var c in n.Components)
        {
            if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(local)) return n;
        }
        return null;
    }

    /// <summary>The first component on the node or its ancestors that handles T.</summary>
    public static T? FindHandler<T>(Node? n) where T : class
    {
        for (var p = n; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is T t && c.IsActiveAndEnabled) return t;
            }
        }
        return null;
    }

    /// <summary>Every live handler of T on the first node, from n upwards, that has one: all handlers of one object hear its event.</summary>
    public static List<T> FindHandlers<T>(Node? n) where T : class
    {
        // Disabled handlers do not count, so the search climbs past a node that has only those.
        // The result is a separate list, complete before Send calls anyone, so handlers may change
        // the node's components.
        for (var p = n; p != null; p = p.Parent)
        {
            List<T>? found = null;
            foreach (var c in p.Components)
            {
                if (c is T t && c.IsActiveAndEnabled) (found ??= new List<T>()).Add(t);
            }
            if (found != null) return found;
        }
        return new List<T>();
    }

    /// <summary>Sends an event to every handler on the first node that takes it; returns that node.</summary>
    private static Node? Send<T>(Node? n, Action<T> call) where T : class
    {
        var handlers = FindHandlers<T>(n);
        foreach (var h in handlers)
        {
            // One failing handler does not keep the others on the object from hearing the event.
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // The node counts as having taken the event even when its handlers threw.
        return handlers.Count > 0 ? NodeOf(handlers[0]) : null;
    }

    private static Node? NodeOf(object? handler) => (handler as Component)?.Node;

    private Node? _hover;

    /// <summary>Tells nodes the pointer left (exit) and reached (enter), as the node under it changes.</summary>
    private void UpdateHover(Vector2 pixels, Node? hit)
    {
        if (hit == _hover) return;
        var e = new PointerEventData { Position = pixels, CanvasPosition = ToRoot(pixels) };
        // Both chains run from the node up to its root, and a node in both hears nothing. Moving
        // from one button to its sibling in a panel exits the first and enters the second, but
        // leaves the panel alone.
        var old = new List<Node>();
        for (var p = _hover; p != null; p = p.Parent) old.Add(p);
        var now = new List<Node>();
        for (var p = hit; p != null; p = p.Parent) now.Add(p);
        _hover = hit;
        foreach (var n in old)
        {
            if (now.Contains(n) || n.IsDestroyed) continue;
            // Loops over a copy, because a handler may add or remove components.
            foreach (var c in n.Components.ToArray())
            {
                if (c is not IPointerExitHandler h || !c.IsActiveAndEnabled) continue;
                try { h.OnPointerExit(e); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        foreach (var n in now)
        {
            if (old.Contains(n)) continue;
            foreach (var c in n.Components.ToArray())
            {
                if (c is not IPointerEnterHandler h || !c.IsActiveAndEnabled) continue;
                try { h.OnPointerEnter(e); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    private Vector2 ToRoot(Vector2 pixels) => pixels / _runtime.UiScale;

    private Selectable? _selected;

    /// <summary>The control that has the keyboard: a text field being edited, or the control a focus ring is on; null for none.</summary>
    public Selectable? Selected => _selected is { IsDestroyed: false, IsActiveAndEnabled: true } s ? s : null;

    /// <summary>True while the selected control takes typed letters and editing keys (a text field).</summary>
    public bool KeyboardCaptured => Selected?.TakesTyping == true;

    /// <summary>Raised after the selected control changed (to null too).</summary>
    public event Action<Selectable?>? SelectionChanged;

    /// <summary>Gives the keyboard to a control (null: to none); the old one hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelected(Selectable? control)
    {
        if (control is { IsDestroyed: true }) control = null;
        if (_selected == control) return;
        var old = _selected;
        _selected = control;
        if (old is { IsDestroyed: false })
        {
            try { old.OnDeselect(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // A handler of the old control may have chosen another one already.
        if (_selected != control) return;
        if (control != null)
        {
            try { control.OnSelect(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        SelectionChanged?.Invoke(_selected);
    }

    // A selected control that went away (its screen hid, it was switched off) gives the keyboard back; one that stays hears the frame's keys.
    private void UpdateSelected()
    {
        if (_selected == null) return;
        if (Selected is not { } s || !s.IsInteractable())
        {
            SetSelected(null);
            return;
        }
        try { s.OnUpdateSelected(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal void Process()
    {
        foreach (var (kind, pixels) in _runtime.Input.PointerEvents)
        {
            // A handler's failure stops that handler only, as a failed frame step would.
            try
            {
                switch (kind)
                {
                    case InputKind.PointerDown: Down(pixels); break;
                    case InputKind.PointerMove: Move(pixels); break;
                    case InputKind.PointerUp: Up(pixels); break;
                    case InputKind.Wheel: Wheel(pixels); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            _lastPixels = pixels;
        }
        UpdateSelected();
    }

    private void Down(Vector2 pixels)
    {
        var root = ToRoot(pixels);
        var hit = HitTest(root);
        _runtime.Focus.PointerPressed();
        var e = new PointerEventData
        {
            Position = pixels,
            PressPosition = pixels,
            CanvasPosition = root,
            EligibleForClick = true,
            PressTarget = hit,
        };
        _press = e;
        // A press anywhere but on the selected control (or inside it) takes the keyboard from it.
        if (_selected != null && (hit == null || _selected.IsDestroyed || (hit != _selected.Node && !hit.IsChildOf(_selected.Node)))) SetSelected(null);
        UpdateHover(pixels, hit);
        var down = Send<IPointerDownHandler>(hit, h => h.OnPointerDown(e));
        e.PointerPress = down ?? NodeOf(FindHandler<IPointerClickHandler>(hit));
        e.PointerDrag = NodeOf(FindHandler<IDragHandler>(hit));
        if (e.PointerDrag != null) Send<IInitializePotentialDragHandler>(e.PointerDrag, h => h.OnInitializePotentialDrag(e));
    }

    private void Move(Vector2 pixels)
    {
        var e = _press;
        if (e == null)
        {
            UpdateHover(pixels, HitTest(ToRoot(pixels)));
            return;
        }
        // Must come before Position is overwritten, as it still holds the previous point.
        e.Delta = pixels - e.Position;
        e.CanvasDelta = e.Delta / _runtime.UiScale;
        e.Position = pixels;
        e.CanvasPosition = ToRoot(pixels);
        // Measured in a straight line from the press point, not along the path: with a threshold
        // of 10, 6 pixels out and 6 back starts no drag.
        if (!e.Dragging && e.PointerDrag != null && Vector2.Distance(pixels, e.PressPosition) >= DragThresholdPixels)
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(e.PointerDrag, h => h.OnBeginDrag(e));
            // A press that turns into a drag of another object is no longer a click.
            if (e.PointerPress != null && e.PointerPress != e.PointerDrag)
            {
                Send<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
                e.EligibleForClick = false;
                // Cleared so that Up does not send a second pointer-up. When one node owns both
                // press and drag, this block is skipped and the click stays possible.
                e.PointerPress = null;
            }
        }
        // The move that starts a drag also sends its first OnDrag, with the Delta of this move
        // only.
        if (e.Dragging && e.PointerDrag != null) Send<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    private void Up(Vector2 pixels)
    {
        if (_press == null) return;
        // Plays any last movement first, so a release away from the last known point can still
        // start or continue a drag.
        if (pixels != _press.Position) Move(pixels);
        var e = _press;
        // Cleared before the handlers run, so IsPressing is already false for them.
        _press = null;
        e.Position = pixels;
        e.CanvasPosition = ToRoot(pixels);
        // Tested before OnPointerUp is sent, so what that handler moves or hides does not change
        // the click's target.
        var hit = HitTest(e.CanvasPosition);
        if (e.PointerPress != null) Send<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
        var click = FindHandler<IPointerClickHandler>(hit);
        // A click needs the release to resolve to the same node that owns the press; sliding off a
        // button before letting go gives none.
        if (e.EligibleForClick && click != null && NodeOf(click) == e.PointerPress)
        {
            e.ClickCount = 1;
            Send<IPointerClickHandler>(e.PointerPress, h => h.OnPointerClick(e));
        }
        if (e.Dragging && e.PointerDrag != null) Send<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
        UpdateHover(pixels, hit);
    }

    private void Wheel(Vector2 pixels)
    {
        var root = ToRoot(pixels);
        var e = new PointerEventData { Position = pixels, CanvasPosition = root, ScrollDelta = _runtime.Input.WheelThisFrame };
        Send<IScrollHandler>(HitTest(root), h => h.OnScroll(e));
    }

    /// <summary>Presses a control the way a quick tap on its middle does: down, up and click, to the handlers on its node.</summary>
    public void Press(Node control)
    {
        var root = control.WorldRect.Center;
        var pixels = root * _runtime.UiScale;
        var e = new PointerEventData
        {
            Position = pixels,
            PressPosition = pixels,
            CanvasPosition = root,
            EligibleForClick = true,
            PressTarget = control,
            PointerPress = control,
        };
        try
        {
            Send<IPointerDownHandler>(control, h => h.OnPointerDown(e));
            Send<IPointerUpHandler>(control, h => h.OnPointerUp(e));
            e.ClickCount = 1;
            if (!control.IsDestroyed) Send<IPointerClickHandler>(control, h => h.OnPointerClick(e));
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>True while a press is held.</summary>
    public bool IsPressing => _press != null;

    internal Vector2 LastPointer => _lastPixels;
}
