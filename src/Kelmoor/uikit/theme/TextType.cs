namespace Kelmoor.UIKit;

/// <summary>The text styles every screen's text uses; the names carry their design sizes.</summary>
public enum TextType
{
    TITLE_1_60 = 0,
    TITLE_2_50 = 1,
    SUB_TITLE_60 = 2,
    SUB_TITLE_50 = 3,
    SHORT_DESCRIPTION = 4,
    LONG_DESCRIPTION = 5,
    BTN_TEXT = 6,

    /// <summary>Small print: captions under icons, section labels, chips.</summary>
    CAPTION_34 = 7,
}
