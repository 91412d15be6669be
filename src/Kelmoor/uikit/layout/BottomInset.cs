using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Keeps a screen's body clear of what floats over the bottom of every screen (the narration's mini-player):
/// the body's bottom edge rises by <see cref="Bottom"/> design units, so lists end and map panels stop above it.</summary>
public sealed class BottomInset : Component
{
    // The inset already in the offsets, so the builder's own bottom edge stays whatever it set.
    private float _applied;

    /// <summary>Design units kept free at the bottom of every body.</summary>
    public static float Bottom { get; private set; }

    private static event Action? Changed;

    /// <summary>Sets the room every body keeps; the bodies follow at once.</summary>
    public static void Set(float bottom)
    {
        if (bottom == Bottom) return;
        Bottom = bottom;
        Changed?.Invoke();
    }

    protected override void Awake()
    {
        Changed += Apply;
        Apply();
    }

    protected override void OnDestroy() => Changed -= Apply;

    private void Apply()
    {
        if (IsDestroyed || !IsAttached || Bottom == _applied) return;
        var min = Node.OffsetMin;
        Node.OffsetMin = new System.Numerics.Vector2(min.X, min.Y - _applied + Bottom);
        _applied = Bottom;
    }
}
