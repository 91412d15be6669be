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
