using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Takes the logo font and colour of a style asset when it is added.</summary>
public class DynamicLogoText : Component
{
    public UIStyleData? CurrentUIStyleData;
    public TextFieldType FieldType;
    public Text? _text;

    protected override void Awake() => UpdateFont();

    public void UpdateFont()
    {
        _text = Node.GetComponent<Text>();
        if (CurrentUIStyleData == null || _text == null) return;
        _text.Font = CurrentUIStyleData.LogoFontStyle;
        _text.Color = CurrentUIStyleData.LogoColor;
    }
}
