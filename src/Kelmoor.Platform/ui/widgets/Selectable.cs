namespace Kelmoor.Platform;

/// <summary>How a control shows that it is pressed or switched off.</summary>
public enum SelectionTransition
{
    /// <summary>No feedback (a behaviour of the app animates the control itself).</summary>
    None,

    /// <summary>Pressed: shrinks slightly and darkens; not interactable: drawn at half strength.</summary>
    PressFeedback,
}

/// <summary>Base of controls a visitor can press: interactable state (honouring canvas groups), pressed and hover state and their look.</summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;
    private SelectionTransition _transition = SelectionTransition.PressFeedback;

    /// <summary>Whether the control reacts; canvas groups above it can also switch it off.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressed = false;
            LookChanged();
            OnInteractableChanged();
        }
    }

    /// <summary>The graphic that shows the control's state (its own by default).</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            _transition = value;
            LookChanged();
        }
    }

    /// <summary>Scale while pressed (about the centre).</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>How much darker the control draws while pressed (0..1).</summary>
    public float PressedDarken { get; set; } = 0.12f;

    /// <summary>Alpha of the control while not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.5f;

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    protected internal override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    /// <summary>Interactable here and in every canvas group above (up to one that ignores its parents).</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    protected virtual void OnInteractableChanged() { }

    /// <summary>Whether this control has the keyboard (see <see cref="EventSystem.Selected"/>).</summary>
    public bool IsSelected => IsAttached && Runtime.TryCurrent?.Events.Selected == this;

    /// <summary>Gives this control the keyboard.</summary>
    public void Select() => Runtime.Current.Events.SetSelected(this);

    /// <summary>True for a control that takes typed letters and editing keys while selected (a text field).</summary>
    public virtual bool TakesTyping => false;

    /// <summary>This control got the keyboard.</summary>
    protected internal virtual void OnSelect() { }

    /// <summary>This control lost the keyboard.</summary>
    protected internal virtual void OnDeselect() { }

    /// <summary>Once a frame while selected, after pointer input and before components update: read the frame's keys here.</summary>
    protected internal virtual void OnUpdateSelected() { }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetPressed(true);
    }

    public virtual void OnPointerUp(PointerEventData e) => SetPressed(false);

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _hovered = true;
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _hovered = false;
    }

    private void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        if (_transition != SelectionTransition.None) LookChanged();
    }

    // The press look is applied where the node is composed into its parent, so a cached node keeps its layer.
    private void LookChanged()
    {
        if (!IsAttached) return;
        if (Node.Parent != null) Node.Parent.InvalidateComposition();
        else Runtime.Current.RequestRender();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        LookChanged();
    }

    // ---- what the renderer applies to the control's subtree ----

    internal bool HasVisualEffect => _transition == SelectionTransition.PressFeedback && IsActiveAndEnabled && (_pressed || !_interactable);

    internal float VisualScale => _pressed && _interactable ? PressedScale : 1f;

    internal float VisualDarken => _pressed && _interactable ? PressedDarken : 0f;

    internal float VisualAlpha => _interactable ? 1f : DisabledAlpha;
}
