/*
 * Moves a content node behind a viewport by writing its AnchoredPosition, driven by drags, wheel
 * steps and normalised positions set by callers. UpdateBounds measures both rectangles in the
 * viewport's local space, and CalculateOffset turns them into the shift that brings the content
 * back to an end, so the bounds must be fresh before an offset is taken. Input handlers move the
 * content at once; LateUpdate then springs or glides it while no drag is held, samples the drag
 * speed for the later glide, and raises OnValueChanged. A drag across the scroll axis can be
 * handed to an outer scroll view.
 */
using System.Numerics;

namespace Kelmoor.Platform;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by drag and wheel, with inertia and elastic ends.
/// Normalised positions: horizontal 0 = left end, vertical 0 = bottom end (1 = top).
/// </summary>
public partial class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IMoveHandler
{
    private Node? _content;
    private Node? _viewport;
    /// <summary>
    /// Shared by the glide and the spring in LateUpdate, so a glide that runs past an end carries
    /// its speed into the spring.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of LateUpdate; it softens the elastic spring for the
    /// frame in which the wheel moved.
    /// </summary>
    private bool _scrolling;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Position when LateUpdate last recorded a change. It serves both to detect movement and to
    /// measure the drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    /// <summary>
    /// Both bounds are in the viewport's local space and hold only what the last UpdateBounds saw;
    /// _contentBounds may be padded to the view's size.
    /// </summary>
    private Rect _viewBounds;
    private Rect _contentBounds;
    /// <summary>
    /// Outer view that receives the current drag instead of this one; null when this view handles
    /// its own drags.
    /// </summary>
    private ScrollRect? _routed;

    /// <summary>The rectangle that moves.</summary>
    public Node? Content
    {
        get => _content;
        set
        {
            // Ownership is released only if this view still holds it, so content since claimed by
            // another scroll view keeps that owner. The movement stops at the end so that new
            // content does not inherit the old content's speed.
            if (_content != null && _content.ScrollOwner == this) _content.ScrollOwner = null;
            _content = value;
            if (_content != null) _content.ScrollOwner = this;
            StopMovement();
        }
    }

    /// <summary>The visible area; the scroll view's own node when unset.</summary>
    public Node? Viewport { get => _viewport; set => _viewport = value; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Design units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Passes drags mostly along an axis this view does not scroll to the nearest scroll view above that does.</summary>
    public bool PassCrossAxisDrags { get; set; } = true;

    /// <summary>Design units per second the content is moving at.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    protected Node ViewRect => _viewport ?? Node;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Size(_contentBounds, axis), viewSize = Size(_viewBounds, axis);
        float viewMin = Min(_viewBounds, axis), contentMin = Min(_contentBounds, axis);
        // UpdateBounds pads small content to the view's size, so content that fits lands here and
        // the division by zero below is avoided. The answer is then just 0 or 1, depending on
        // whether the content's low edge lies below the view's.
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 1e-4f) return viewMin > contentMin + 1e-4f ? 1 : 0;
        // With a view of 0..400 and content of -150..850, this gives 150 / (1000 - 400) = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        // Layout must run first, or the sizes measured below could predate pending layout changes.
        Runtime.Current.Layout.Run();
        UpdateBounds();
        float hidden = Size(_contentBounds, axis) - Size(_viewBounds, axis);
        // The low edge the content needs: with 600 units hidden, a view starting at 0 and value
        // 0.25, it is -150. The value is not limited to 0..1.
        float contentMinWanted = Min(_viewBounds, axis) - value * hidden;
        var pos = _content.AnchoredPosition;
        float newPos = Get(pos, axis) + contentMinWanted - Min(_contentBounds, axis);
        // Moves of 0.01 or less are ignored and leave the velocity alone. A real move writes the
        // position directly, so it works even on an axis where Horizontal or Vertical is off, and
        // it ends the glide on that axis.
        if (MathF.Abs(Get(pos, axis) - newPos) > 0.01f)
        {
            Set(ref pos, axis, newPos);
            _content.AnchoredPosition = pos;
            Set(ref _velocity, axis, 0);
            UpdateBounds();
        }
    }

    // ---- drag ----

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        _routed = null;
        if (!IsActiveAndEnabled || _content == null) return;
        if (PassCrossAxisDrags && (Horizontal != Vertical))
        {
            // The axis is judged by the travel since the press. In a horizontal view, travel of
            // (10, 30) counts as crossing, while a tie stays here; without a suitable outer view,
            // this one takes the drag after all.
            var d = e.Position - e.PressPosition;
            bool crossAxis = Horizontal ? MathF.Abs(d.Y) > MathF.Abs(d.X) : MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (crossAxis)
            {
                var outer = FindOuter(!Horizontal);
                if (outer != null)
                {
                    _routed = outer;
                    // The outer view gets the full start sequence, so its own glide stops and it
                    // records its own start points. It may in turn pass the drag further up.
                    outer.OnInitializePotentialDrag(e);
                    outer.OnBeginDrag(e);
                    return;
                }
            }
        }
        UpdateBounds();
        _pointerStartLocal = ViewRect.RootToLocal(e.CanvasPosition);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    private ScrollRect? FindOuter(bool horizontal)
    {
        // Starts at the parent, so this view cannot find itself. A view that scrolls along both
        // axes also qualifies.
        for (var p = Node.Parent; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is ScrollRect s && s.IsActiveAndEnabled && (horizontal ? s.Horizontal : s.Vertical)) return s;
            }
        }
        return null;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (_routed != null)
        {
            _routed.OnDrag(e);
            return;
        }
        if (!_dragging || !IsActiveAndEnabled || _content == null) return;
        var local = ViewRect.RootToLocal(e.CanvasPosition);
        UpdateBounds();
        // Computed from the start of the drag rather than from the last step, so the elastic
        // resistance applied below does not build up from event to event.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so the argument is the move from there
        // to the proposed position.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Adding the offset put the content exactly at its end; this lets part of the
            // overshoot back in, so the pull feels resisted.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (_routed != null)
        {
            var r = _routed;
            // The velocity stays as it is, and LateUpdate glides on with it.
            _routed = null;
            r.OnEndDrag(e);
            return;
        }
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || _content == null) return;
        UpdateBounds();
        // Wheel away from the visitor shows what is above: the content moves down.
        var delta = new Vector2(0, -e.ScrollDelta);
        // A view that scrolls only sideways turns the wheel into horizontal movement: a
        // ScrollDelta of 1 at sensitivity 120 moves the content by -120 in X.
        if (Horizontal && !Vertical) delta = new Vector2(delta.Y, 0);
        _scrolling = true;
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped cuts the step at the end; in Elastic mode the content may overshoot, and
        // LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Grows ever more slowly with the overshoot and stays below the view's size: 100 units past
    /// the end of a 400 unit view give about 48. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        // Drags, wheel steps and gliding all pass through here, so this is where a switched-off
        // axis is held still.
        if (!Horizontal) position.X = _content.AnchoredPosition.X;
        if (!Vertical) position.Y = _content.AnchoredPosition.Y;
        if (position != _content.AnchoredPosition)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- frame ----

    protected internal override void LateUpdate()
    {
        if (_content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // The speed calculations divide by the frame time, so a zero-length frame skips movement
        // but still reports changes below.
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = _content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = Get(offset, axis);
                    // The spring takes precedence over inertia and runs even with Inertia off,
                    // using the velocity as its own state. Speeds under 1 are cut to zero so that
                    // the movement comes to rest.
                    if (MovementType == MovementType.Elastic && off != 0)
                    {
                        float speed = Get(_velocity, axis);
                        float smooth = Elasticity * (_scrolling ? 3f : 1f);
                        float cur = Get(position, axis);
                        Set(ref position, axis, SmoothDamp(cur, cur + off, ref speed, smooth, dt));
                        if (MathF.Abs(speed) < 1) speed = 0;
                        Set(ref _velocity, axis, speed);
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the frame time makes the decay independent of frame
                        // rate: at 0.135, a speed of 1000 falls to about 367 after half a second,
                        // however many frames that took.
                        float v = Get(_velocity, axis) * MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        Set(ref _velocity, axis, v);
                        Set(ref position, axis, Get(position, axis) + v * dt);
                    }
                    else
                    {
                        Set(ref _velocity, axis, 0);
                    }
                }
                if (MovementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(position - _content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && Inertia)
            {
                var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
                // Blends towards the latest speed to smooth out uneven pointer events: a 0.02 s
                // frame takes 20 percent of the new value, and a frame of 0.1 s or longer takes
                // all of it.
                _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10));
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            // Recorded after the listeners have run, so a move that a listener makes through
            // NormalizedPosition counts as seen.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = _content.AnchoredPosition;
        }
        _scrolling = false;
    }

    /// <summary>
    /// Critically damped spring step that eases current towards target and updates the velocity; dt
    /// must be above zero. The polynomial stands in for e to the power of -x.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or crossed the target from either side; the result then stops
        // on the target with zero velocity instead of swinging past.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    // ---- bounds ----

    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = view;
        _contentBounds = ContentBoundsInView();
        if (_content == null) return;
        var size = _contentBounds.Size;
        var center = _contentBounds.Center;
        var pivot = _content.Pivot;
        // Content smaller than the view behaves as if it were as large, anchored at its pivot.
        var excess = view.Size - size;
        if (excess.X > 0)
        {
            // Pads around the pivot: content of 0..100 with pivot 0 in a view of 0..400 has its
            // centre moved from 50 to 200 and becomes 0..400, so it counts as resting at its end.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = view.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = view.Height;
        }
        _contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private Rect ContentBoundsInView()
    {
        if (_content == null) return default;
        var r = _content.Rect;
        var view = ViewRect;
        // Content corners in the view's space, through whatever lies between them.
        var toView = _content.WorldMatrix;
        Matrix3x2.Invert(view.WorldMatrix, out var inv);
        toView *= inv;
        // All four corners are needed because a rotation between the two nodes can make any of
        // them the outermost.
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), toView);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toView);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Returns the shift that would bring the content back to its end after a move by delta, or
    /// zero if no gap opens. With a view of 0..400, content of -150..850 and a delta of 200, the
    /// left edge would land at 50, so X is -50. Gaps up to 0.001 are ignored as rounding noise.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.XMax - max.X;
            float minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.YMax - max.Y;
            float minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
