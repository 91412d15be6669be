namespace Kelmoor.Platform;

/// <summary>How a text's lines sit in its rectangle.</summary>
public enum TextFitKind
{
    /// <summary>Every line shows in full.</summary>
    Whole,

    /// <summary>Cut where it was designed to be: the line limit ends it with "…".</summary>
    Ellipsis,

    /// <summary>The wrapped lines need more height than the box has: the last ones are cut or run over what is below.</summary>
    TooLow,

    /// <summary>A single line wider than its box, with nothing to end it.</summary>
    TooWide,

    /// <summary>Lines left out without an ellipsis to say so.</summary>
    Clipped,

    /// <summary>A word too long for the line was broken between its letters.</summary>
    BrokenWord,
}

/// <summary>A text's fit and, for a cut, by how much (design units of height or width).</summary>
public readonly record struct TextFit(TextFitKind Kind, float By)
{
    public static readonly TextFit Whole = new(TextFitKind.Whole, 0);

    /// <summary>True for a cut that no design asked for.</summary>
    public bool IsFault => Kind is TextFitKind.TooLow or TextFitKind.TooWide or TextFitKind.Clipped or TextFitKind.BrokenWord;
}
