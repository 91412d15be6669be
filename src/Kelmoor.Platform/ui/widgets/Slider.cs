/*
 * Turns a press, a drag or a value set from code into a number between two bounds, and shows it by
 * moving the anchors of a fill node and a handle node. UpdateDrag makes a 0 to 1 fraction of the
 * pointer position, which goes through NormalizedValue and Value to Set, where changes of the
 * bounds end too. Set clamps, stores, redraws and then notifies. UpdateVisuals reads
 * NormalizedValue back, so the drawing follows the stored value and not the pointer.
 */
using System.Numerics;

namespace Kelmoor.Platform;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle and a handle; press or drag to set it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private Node? _fillRect;
    private Node? _handleRect;
    private SliderDirection _direction;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// The old value may lie outside the new range, so moving a bound can raise OnValueChanged. On
    /// a new slider, MinValue = 10 makes the range 1 to 10 and lifts the value from 0 to 1;
    /// MaxValue = 20 then lifts it to 10.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => _wholeNumbers ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Swapped bounds work: from 10 to 0,
        // a value of 2.5 gives -7.5 / -10 = 0.75.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    /// <summary>Stretched from the start to the value along the slider's axis.</summary>
    public Node? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>Placed at the value along the slider's axis.</summary>
    public Node? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        // The bounds are ordered first because Math.Clamp throws when its minimum exceeds its
        // maximum.
        float v = Math.Clamp(input, Math.Min(_min, _max), Math.Max(_min, _max));
        if (_wholeNumbers) v = MathF.Round(v);
        // There is no change to announce, but a moved bound shifts the fill and handle even at the
        // same value.
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far end: at n = 0.25 it spans 0.75 to 1.
            if (Reversed) SetAxis(ref min, 1 - n);
            else SetAxis(ref max, n);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    private void UpdateDrag(PointerEventData e)
    {
        // Positions are read in the area the fill or handle moves in.
        var area = _fillRect?.Parent ?? _handleRect?.Parent ?? Node;
        var local = area.RootToLocal(e.CanvasPosition);
        var r = area.Rect;
        // The floor of 1e-3 keeps an area without size from dividing by zero. With XMin -100 and
        // width 200, local.X 50 gives 0.75, which a right-to-left slider turns into 0.25.
        float t = Axis == 0 ? (local.X - r.XMin) / Math.Max(1e-3f, r.Width) : (local.Y - r.YMin) / Math.Max(1e-3f, r.Height);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
