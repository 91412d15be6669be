using System.Numerics;

namespace Kelmoor.UIKit;

/// <summary>The side an animated element comes from.</summary>
public enum AnimationDirection
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
    NoMovement = 4,
}

/// <summary>Where a hide sends a moving element: back where it came from, or on to the opposite side.</summary>
public enum AnimationTransition
{
    Forward = 0,
    Reverse = 1,
}

public static class AnimationDirectionExtensions
{
    /// <summary><paramref name="span"/> toward the side the direction names (up for Top, left for Left); none for NoMovement.</summary>
    public static Vector2 Offset(this AnimationDirection direction, float span) => direction switch
    {
        AnimationDirection.Top => new Vector2(0, span),
        AnimationDirection.Bottom => new Vector2(0, -span),
        AnimationDirection.Left => new Vector2(-span, 0),
        AnimationDirection.Right => new Vector2(span, 0),
        _ => Vector2.Zero,
    };

    /// <summary>Where a hide sends what waited at <paramref name="rest"/> plus <paramref name="entry"/>: a reverse hide to the other side, a forward one back to the entry side.</summary>
    public static Vector2 Exit(Vector2 rest, Vector2 entry, AnimationTransition transition) =>
        transition == AnimationTransition.Reverse ? rest - entry : rest + entry;
}
