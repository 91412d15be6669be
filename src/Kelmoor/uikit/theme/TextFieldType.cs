/*
 * Selects the colour and size DynamicTextField applies.
 */
namespace Kelmoor.UIKit;

public enum TextFieldType
{
    PRIMARY = 0,
    SECONDARY = 1,
    /// <summary>
    /// Matches no case there, so only the font changes.
    /// </summary>
    NONE = 2,
}
