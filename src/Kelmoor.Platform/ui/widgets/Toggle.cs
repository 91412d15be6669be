/*
 * Keeps an on/off state, shows it by enabling a graphic, and lets a group limit which toggles are
 * on. Clicks, IsOn, SetIsOnWithoutNotify and the group's own switching meet in Set. Set asks the
 * group to switch the others off, which runs their Set in turn. A toggle is registered with its
 * group only while active and enabled, so OnEnable and OnDisable keep the membership current.
 */
namespace Kelmoor.Platform;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark, a filled dot).</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    /// <summary>Switching it raises <see cref="OnValueChanged"/>; the group keeps its rules.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is asked, because AnyTogglesOn reads this state.
        _isOn = value;
        if (_group != null && IsActiveAndEnabled && _group.IsActiveAndEnabled)
        {
            // Switching off the last lit toggle is undone unless the group allows it, and
            // OnValueChanged then reports true. When another registered toggle is taking over, it
            // already counts as on, so this one stays off.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void UpdateGraphic()
    {
        if (_graphic != null) _graphic.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        if (_group != null)
        {
            _group.RegisterToggle(this);
            // Coming back while on switches the others off without raising their events.
            if (_isOn) _group.NotifyToggleOn(this, false);
        }
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }
}
