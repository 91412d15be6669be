/*
 * Holds the type scale and turns it into the two forms the interface reads. Style is the source of
 * the sizes, weights and line spacing, and BuildGenralText runs it once over the enum to fill the
 * shared GenralText table. StyleData builds a new UIStyleData on each call, so a caller that
 * changes its copy leaves other callers' copies alone.
 */
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

public static partial class Theme
{
    /// <summary>The type scale: each text type's size, weight and line spacing.</summary>
    public static TextProperty Style(TextType type) => type switch
    {
        TextType.TITLE_1_60 => new TextProperty { type = type, fontStyle = FontStyle.Bold, size = 60, lineSpacing = 1.15f },
        TextType.TITLE_2_50 => new TextProperty { type = type, fontStyle = FontStyle.Bold, size = 50, lineSpacing = 1.15f },
        TextType.SUB_TITLE_60 => new TextProperty { type = type, fontStyle = FontStyle.Normal, size = 60, lineSpacing = 1.2f },
        TextType.SUB_TITLE_50 => new TextProperty { type = type, fontStyle = FontStyle.Normal, size = 50, lineSpacing = 1.2f },
        TextType.SHORT_DESCRIPTION => new TextProperty { type = type, fontStyle = FontStyle.Normal, size = 40, lineSpacing = 1.25f },
        TextType.LONG_DESCRIPTION => new TextProperty { type = type, fontStyle = FontStyle.Normal, size = 38, lineSpacing = 1.35f },
        TextType.BTN_TEXT => new TextProperty { type = type, fontStyle = FontStyle.Medium, size = 44, lineSpacing = 1f },
        TextType.CAPTION_34 => new TextProperty { type = type, fontStyle = FontStyle.Normal, size = 34, lineSpacing = 1.2f },
        _ => default,
    };

    /// <summary>The style table built from the type scale, for the screen controllers.</summary>
    public static GenralText GenralText { get; } = BuildGenralText();

    /// <summary>
    /// Runs during the static initialisation of Theme. It relies only on Style, which reads no
    /// static field, so the order of the initialisers in the partial class does not matter here.
    /// </summary>
    private static GenralText BuildGenralText()
    {
        var table = new GenralText();
        // A text type without an arm in Style still adds an entry, holding the default value.
        foreach (var t in Enum.GetValues<TextType>()) table.textProperties.Add(Style(t));
        return table;
    }

    /// <summary>The shared font and colour settings of <see cref="UIStyleData"/>.</summary>
    public static UIStyleData StyleData() => new()
    {
        LogoFontStyle = null,
        LogoColor = Primary,
        UIFontStyle = null,
        PrimaryFontSize = 40,
        PrimaryColor = TextColor,
        SecondaryFontSize = 38,
        SecondaryColor = TextSecondary,
    };
}
