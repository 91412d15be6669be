using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

/// <summary>A language drop-down in the look: a white pill with the flag, the name and a chevron; its list shows flags and names.</summary>
public static class LanguageField
{
    public static Dropdown Build(Node area)
    {
        var field = new Node("LanguageDropdown", area).Stretch();
        var bg = Ui.Fill(field, Theme.Surface, Theme.ButtonRadius);
        bg.Outline = new Outline(3, Theme.Divider);
        var flag = new Node("Flag", field).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(76, 76));
        var flagImg = flag.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, CornerRadius = 38 });
        var caption = Ui.Label(field, "Caption", "", TextType.SUB_TITLE_50, Theme.TextColor);
        caption.Node.Stretch(136, 0, 110, 0);
        caption.MaxLines = 1;
        var chevron = Ui.Icon(field, "Chevron", IconKind.ChevronDown, Theme.Primary, 56);
        chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(56, 56));
        var dropdown = field.AddComponent(new Dropdown
        {
            TargetGraphic = bg,
            CaptionText = caption,
            CaptionImage = flagImg,
            ItemHeight = 132,
            // All six languages at once: a list cut through its last row looks broken.
            ListMaxHeight = 6 * 132,
            ItemFontSize = MathF.Round(ItemFontSize * TextSize.Factor),
            ListColor = Theme.Surface,
            ItemTextColor = Theme.TextColor,
            SelectedItemColor = Theme.Primary.WithA(0.1f),
            ListCornerRadius = Theme.CardRadius,
            ListShadow = Theme.CardShadow,
        });
        field.AddComponent<ItemTextSize>().dropdown = dropdown;
        return dropdown;
    }

    private const float ItemFontSize = 44;

    /// <summary>Keeps the list's item text at the visitor's text size (the list is built each time it opens).</summary>
    private sealed class ItemTextSize : Component, ITextSizeListener
    {
        public Dropdown? dropdown;

        public void OnTextSizeChanged()
        {
            if (dropdown != null) dropdown.ItemFontSize = MathF.Round(ItemFontSize * TextSize.Factor);
        }
    }
}
