using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Passes touches on the map's image element to the map: drag pans with inertia, the wheel zooms about the pointer,
/// a double click zooms in, and a tap on a marker raises its event.</summary>
public sealed class MapTouchForwarder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler, IPointerDownHandler
{
    private const float DoubleClickSeconds = 0.35f;

    /// <summary>Only the motion of this last stretch of a drag throws the map: a finger that rests before it lifts does not.</summary>
    public const float FlingWindowSeconds = 0.1f;

    // The drag's recent steps (map pixels) with their times.
    private readonly Queue<(double Time, Vector2 Step)> _recent = new();
    private Vector2 _velocity;
    private bool _flinging;
    private double _lastClickAt = double.NegativeInfinity;
    private Vector2 _lastClickPixel;

    public MapView? Map { get; internal set; }

    private RawImage? Image => Map?.Image;

    /// <summary>The event's point in map pixels (origin top left).</summary>
    private Vector2 MapPixel(PointerEventData e)
    {
        var node = Node;
        var local = node.RootToLocal(e.CanvasPosition);
        var r = node.Rect;
        float s = Runtime.Current.UiScale;
        return new Vector2((local.X - r.XMin) * s, (r.YMax - local.Y) * s);
    }

    public void OnPointerDown(PointerEventData e)
    {
        _flinging = false;
        _velocity = Vector2.Zero;
        _recent.Clear();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _flinging = false;
        _velocity = Vector2.Zero;
        _recent.Clear();
        e.Used = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var map = Map;
        if (map == null || !map.UserControl) return;
        // Window pixels have Y up; map pixels Y down.
        var step = new Vector2(e.Delta.X, -e.Delta.Y);
        map.PanPixels(step.X, step.Y);
        double now = Time.UnscaledTime;
        _recent.Enqueue((now, step));
        Forget(now);
        e.Used = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _velocity = RecentVelocity(Time.UnscaledTime);
        _recent.Clear();
        _flinging = Map != null && Map.UserControl && _velocity.Length() > 60f;
        e.Used = true;
    }

    private void Forget(double now)
    {
        while (_recent.Count > 0 && now - _recent.Peek().Time > FlingWindowSeconds) _recent.Dequeue();
    }

    // The way moved in the last stretch over its length: no recent steps (a finger that rested) gives no speed.
    private Vector2 RecentVelocity(double now)
    {
        Forget(now);
        if (_recent.Count == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var (_, step) in _recent) sum += step;
        // One frame at least, so a single step at the end is not taken for an infinite speed.
        float span = (float)Math.Max(now - _recent.Peek().Time + Math.Max(Time.UnscaledDeltaTime, 1f / 240f), 1f / 240f);
        return sum / span;
    }

    /// <summary>Each wheel notch goes to the next whole zoom level, where the map's labels are drawn sharp.</summary>
    public void OnScroll(PointerEventData e)
    {
        var map = Map;
        if (map == null || !map.UserControl || e.ScrollDelta == 0) return;
        var p = MapPixel(e);
        int notches = (int)Math.Max(1, Math.Min(3, Math.Round(Math.Abs(e.ScrollDelta))));
        double target = WholeLevel(map.Zoom, Math.Sign(e.ScrollDelta) * notches);
        map.ZoomAbout(target - map.Zoom, p.X, p.Y);
        e.Used = true;
    }

    /// <summary>The whole zoom level <paramref name="levels"/> steps from <paramref name="zoom"/>: a zoom between levels counts its
    /// next level up (or down) as the first step.</summary>
    public static double WholeLevel(double zoom, int levels)
    {
        const double near = 1e-6;
        double from = levels > 0 ? Math.Floor(zoom + near) : Math.Ceiling(zoom - near);
        return from + levels;
    }

    public void OnPointerClick(PointerEventData e)
    {
        var map = Map;
        if (map == null || Image == null) return;
        var p = MapPixel(e);
        // A second click soon after the first, near it, is a double click (the event system counts single clicks only).
        double now = Time.UnscaledTime;
        bool second = e.ClickCount >= 2 || (now - _lastClickAt <= DoubleClickSeconds && Vector2.Distance(p, _lastClickPixel) <= 40 * Runtime.Current.UiScale);
        _lastClickAt = second ? double.NegativeInfinity : now;
        _lastClickPixel = p;
        if (second && map.UserControl)
        {
            map.ZoomAbout(WholeLevel(map.Zoom, 1) - map.Zoom, p.X, p.Y);
            return;
        }
        map.MarkerAt(p.X, p.Y)?.RaiseTapped();
    }

    protected internal override void Update()
    {
        if (!_flinging || Map == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        Map.PanPixels(_velocity.X * dt, _velocity.Y * dt);
        // About a third of a second to lose most of the speed, like a phone's map.
        _velocity *= MathF.Exp(-6f * dt);
        if (_velocity.Length() < 20f) _flinging = false;
    }
}
