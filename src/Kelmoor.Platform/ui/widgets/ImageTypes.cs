using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>How a picture fills its rectangle.</summary>
public enum ImageScaleMode
{
    /// <summary>Stretched to the rectangle.</summary>
    Stretch,

    /// <summary>Fills the rectangle keeping its aspect, cropped at the centre.</summary>
    Cover,

    /// <summary>Fits inside the rectangle keeping its aspect.</summary>
    Contain,
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A soft drop shadow: offset in design units (Y up, so a negative Y falls below), blur radius, colour, spread.</summary>
public readonly record struct Shadow(Vector2 Offset, float Blur, Color Color, float Spread = 0f);

/// <summary>A stroke along the inside of the shape.</summary>
public readonly record struct Outline(float Width, Color Color);
