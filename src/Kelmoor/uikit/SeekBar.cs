using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>A slider that a finger scrubs: while held it only moves (<see cref="IsHeld"/>); the value is taken when it lets go.</summary>
public class SeekBar : Slider
{
    /// <summary>True from the press to the release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Raised on release with the value the finger left.</summary>
    public UIEvent<float> OnReleased { get; } = new();

    public override void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsHeld = true;
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!IsHeld) return;
        IsHeld = false;
        OnReleased.Invoke(Value);
    }
}
