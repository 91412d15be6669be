namespace Kelmoor.Platform;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,

    /// <summary>Weight 500, for button labels.</summary>
    Medium,
}

/// <summary>Where text (or a layout group's children) sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What happens to lines wider than the rectangle.</summary>
public enum TextWrapMode
{
    /// <summary>Lines break at word boundaries to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the width (unless <see cref="TextOverflow.Ellipsis"/> cuts them).</summary>
    Overflow,
}

/// <summary>What happens to text that does not fit the rectangle (or <see cref="Text.MaxLines"/>).</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>Lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>As Truncate, and the last shown line ends with "…".</summary>
    Ellipsis,
}
