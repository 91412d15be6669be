/*
 * Holds whether a screen is shown and switches its canvas and hit tester. Awake caches both and
 * leaves them disabled; Show and Hide run their hook first, then assign State, whose setter raises
 * the event that UIAnimator plays from. UIScreenView enables the pair in the show hook and
 * disables it once the hide has finished.
 */
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

public delegate void ScreenStateChanged(CanvasState state);

/// <summary>Visible state of a screen: switches its canvas and hit tester and announces each change.</summary>
public abstract class UIBase : Component
{
    public static string BACKGROUND = "Background";
    public static string PARENT = "Parent";

    public event ScreenStateChanged? OnScreenStateChanged;

    protected CanvasState _state;
    protected Canvas _canvas = null!;
    protected HitTester _raycaster = null!;

    public CanvasState State
    {
        get => _state;
        // There is no equality check, so assigning the current state again raises the event again
        // and replays the animation.
        set
        {
            _state = value;
            OnScreenStateChanged?.Invoke(value);
        }
    }

    protected sealed override void Awake()
    {
        _canvas = Node.GetComponent<Canvas>()!;
        _raycaster = Node.GetComponent<HitTester>()!;
        if (_canvas == null || _raycaster == null)
        {
            Log.Error($"Screen view '{Node.Name}' needs a canvas and a hit tester on its own object.");
        }
        if (_raycaster != null) _raycaster.Enabled = false;
        if (_canvas != null) _canvas.Enabled = false;
        // Set through the field, not the property, so waking announces nothing.
        _state = CanvasState.Inactive;
        OnAwake();
    }

    public virtual void OnAwake() { }

    public virtual void OnBack() { }

    public virtual void Show()
    {
        // The hook comes first so that UIScreenView has the canvas enabled before listeners start
        // their tweens.
        OnScreenShowCalled();
        State = CanvasState.Active;
    }

    public virtual void Hide()
    {
        OnScreenHideCalled();
        State = CanvasState.Inactive;
    }

    public virtual void OnScreenShowCalled() { }

    public virtual void OnScreenHideCalled() { }

    public virtual void OnScreenShowAnimationCompleted() { }

    public virtual void OnScreenHideAnimationCompleted() { }

    /// <summary>Switches the hit tester and the canvas together, hit tester first.</summary>
    public void ToggleCanvasElements(bool value)
    {
        if (_raycaster != null) _raycaster.Enabled = value;
        if (_canvas != null) _canvas.Enabled = value;
    }

    public bool IsCanvasEnabled => _canvas != null && _canvas.Enabled;
}
