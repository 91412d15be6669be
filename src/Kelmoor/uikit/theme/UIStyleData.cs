using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Shared fonts and colours for text widgets: a logo style and a primary and secondary UI style.</summary>
[Serializable]
public class UIStyleData
{
    public string? LogoFontStyle;
    public Color LogoColor = Color.Black;
    public string? UIFontStyle;
    public int PrimaryFontSize = 40;
    public Color PrimaryColor = Color.Black;
    public int SecondaryFontSize = 38;
    public Color SecondaryColor = Color.Black;
    public string? PreLogoFontStyle;
    public string? PreUIFontStyle;

    /// <summary>
    /// After the asset was edited: a changed logo font goes to every logo text of the open scenes, a changed UI font
    /// (with the colours and sizes of each field's type) to every dynamic text field.
    /// </summary>
    public void OnValidate()
    {
        if (LogoFontStyle != PreLogoFontStyle)
        {
            foreach (var t in AllOpen<DynamicLogoText>())
            {
                if (t.CurrentUIStyleData == this) t.UpdateFont();
            }
            PreLogoFontStyle = LogoFontStyle;
        }
        if (UIFontStyle != PreUIFontStyle)
        {
            foreach (var t in AllOpen<DynamicTextField>())
            {
                if (t.CurrentFontData == this) t.UpdateFont();
            }
            PreUIFontStyle = UIFontStyle;
        }
    }

    private static IEnumerable<T> AllOpen<T>() where T : class =>
        Runtime.Current.AllRoots().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToList();
}
