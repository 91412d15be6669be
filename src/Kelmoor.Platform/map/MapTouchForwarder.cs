using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Passes touches on the map's image element to the map: drag pans with inertia, the wheel zooms about the pointer,
/// a double click zooms in, and a tap on a marker raises its event.</summary>
public sealed class MapTouchForwarder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler, IPointerDownHandler
{
    private const float WheelStep = 0.5f;
    private const float DoubleClickSeconds = 0.35f;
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
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _flinging = false;
        _velocity = Vector2.Zero;
        e.Used = true;
    }

    public void OnDrag(PointerEventData e)
    {
        var map = Map;
        if (map == null || !map.UserControl) return;
        // Window pixels have Y up; map pixels Y down.
        var step = new Vector2(e.Delta.X, -e.Delta.Y);
        map.PanPixels(step.X, step.Y);
        float dt = Math.Max(Time.UnscaledDeltaTime, 1f / 240f);
        _velocity = Vector2.Lerp(_velocity, step / dt, 0.5f);
        e.Used = true;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _flinging = Map != null && Map.UserControl && _velocity.Length() > 60f;
        e.Used = true;
    }

    public void OnScroll(PointerEventData e)
    {
        var map = Map;
        if (map == null || !map.UserControl || e.ScrollDelta == 0) return;
        var p = MapPixel(e);
        map.ZoomAbout(Math.Sign(e.ScrollDelta) * WheelStep * Math.Min(3, Math.Abs(e.ScrollDelta)), p.X, p.Y);
        e.Used = true;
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
            map.ZoomAbout(1, p.X, p.Y);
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
