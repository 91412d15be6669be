using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Keeps a screen's body clear of what floats over the bottom of every screen (the narration's mini-player):
/// the body's bottom edge rises by <see cref="Bottom"/> design units, so lists end and map panels stop above it.</summary>
public sealed class BottomInset : Component
{
    // The inset already in the offsets, so the builder's own bottom edge stays whatever it set.
    private float _applied;

    /// <summary>Design units kept free at the bottom of every body.</summary>
    public static float Bottom => Inset.Bottom;

    // One per app: each app's bodies follow its own mini-player.
    private sealed class State
    {
        public float Bottom;
        public Action? Changed;
    }

    private static State Inset => AppScope.Current.Get<State>();

    /// <summary>Sets the room every body keeps; the bodies follow at once.</summary>
    public static void Set(float bottom)
    {
        var s = Inset;
        if (bottom == s.Bottom) return;
        s.Bottom = bottom;
        s.Changed?.Invoke();
    }

    protected override void Awake()
    {
        Inset.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy() => Inset.Changed -= Apply;

    private void Apply()
    {
        if (IsDestroyed || !IsAttached || Bottom == _applied) return;
        var min = Node.OffsetMin;
        Node.OffsetMin = new System.Numerics.Vector2(min.X, min.Y - _applied + Bottom);
        _applied = Bottom;
    }
}
