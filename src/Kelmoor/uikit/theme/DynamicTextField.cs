using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Takes the UI font of a style asset, with the primary or secondary colour and size, when it is added.</summary>
public class DynamicTextField : Component
{
    public UIStyleData? CurrentFontData;
    public TextFieldType FieldType;
    public Text? _text;

    protected override void Awake() => UpdateFont();

    public void UpdateFont()
    {
        _text = Node.GetComponent<Text>();
        if (CurrentFontData == null || _text == null) return;
        _text.Font = CurrentFontData.UIFontStyle;
        switch (FieldType)
        {
            case TextFieldType.PRIMARY:
                _text.Color = CurrentFontData.PrimaryColor;
                _text.FontSize = CurrentFontData.PrimaryFontSize;
                break;
            case TextFieldType.SECONDARY:
                _text.Color = CurrentFontData.SecondaryColor;
                _text.FontSize = CurrentFontData.SecondaryFontSize;
                break;
        }
    }
}
