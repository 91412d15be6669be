using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One entry of the shared text-style table.</summary>
[Serializable]
public struct TextProperty
{
    public TextType type;

    /// <summary>Font family; none keeps the theme's default family.</summary>
    public string? font;
    public FontStyle fontStyle;

    /// <summary>Font size in design units.</summary>
    public int size;
    public float lineSpacing;

    /// <summary>Whether the text shrinks or grows to fit its box, between the two bounds.</summary>
    public bool isBestFit;
    public int minSize;
    public int maxSize;
}
