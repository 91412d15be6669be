using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

// Text fields and compact list rows.
public static partial class Ui
{
    public const float FieldHeight = 132;
    public const float ListRowHeight = 240;
    private const float FieldFontSize = 44;

    /// <summary>
    /// A one-line text field filling <paramref name="node"/>: a white pill with an outline that turns primary while the
    /// field has the keyboard, a leading icon, a localised placeholder and a clear (×) button that shows while there is text.
    /// </summary>
    public static InputField TextField(Node node, string placeholderKey, IconKind icon = IconKind.Search)
    {
        var bg = Fill(node, Theme.Surface, FieldHeight / 2);
        bg.Outline = new Outline(3f, Theme.Divider);
        var glyph = Icon(node, "Icon", icon, Theme.TextSecondary, 56);
        glyph.Node.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56));
        var area = new Node("Text", node).Stretch(40 + 56 + 24, 0, 40 + 72, 0);
        var style = Theme.Style(TextType.SHORT_DESCRIPTION);
        var text = area.AddComponent(new InputFieldText
        {
            Font = style.font,
            PlaceholderColor = Theme.TextSecondary,
            SelectionColor = Theme.Primary.WithA(0.22f),
            CaretColor = Theme.Primary,
        });
        text.Color = Theme.TextColor;
        // The field keeps its height; its letters follow the visitor's text size (130 % still fits the pill).
        TextSizeFollower.Follow(node, () => text.FontSize = MathF.Round(FieldFontSize * TextSize.Factor));
        text.Placeholder = Localization.IsInitialized ? Localization.GetLocalizedString(Table, placeholderKey) : placeholderKey;
        var field = node.AddComponent(new InputField { TargetGraphic = bg, TextComponent = text, CharacterLimit = 100 });
        var clear = IconButton(node, "Clear", IconKind.Close, Theme.TextSecondary, () => { }, size: 96);
        clear.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24 - 48, 0), new Vector2(96, 96));
        field.ClearButton = clear;
        field.OnFocusChanged.AddListener(on => bg.Outline = new Outline(on ? 4f : 3f, on ? Theme.Primary : Theme.Divider));
        node.AddComponent(new LocalizeStringEvent { Table = Table, OnUpdateString = s => text.Placeholder = s }).Key = placeholderKey;
        return field;
    }

    /// <summary>
    /// A compact list row: a white card with a square picture on the left, a one-line title, a one-line subtitle and a
    /// chevron, with the press feedback of the list cards; the tap action is the caller's (the returned button).
    /// </summary>
    public static (Node Row, Button Button, ImageLoader Picture, Text Title, Text Subtitle) ListRow(Node parent, string name, float height = ListRowHeight)
    {
        var row = new Node(name, parent);
        var size = row.AddComponent(new LayoutElement { PreferredHeight = height, MinHeight = height });
        var card = Card(row);
        var pictureArea = new Node("Thumbnail", row);
        pictureArea.AnchorMin = new Vector2(0, 0);
        pictureArea.AnchorMax = new Vector2(0, 1);
        pictureArea.Pivot = new Vector2(0, 0.5f);
        pictureArea.OffsetMin = new Vector2(24, 24);
        pictureArea.OffsetMax = new Vector2(24 + height - 48, -24);
        var picture = Picture(pictureArea, "Picture", Theme.CardRadius - 12);
        var texts = new Node("Texts", row).Stretch(height + 16, 36, 110, 36);
        var title = Label(texts, "Title", "", TextType.TITLE_2_50, Theme.TextColor, TextAnchor.LowerLeft, size: 46);
        title.Node.Stretch(0, 0, 0, 0).AnchorMin = new Vector2(0, 0.5f);
        title.MaxLines = 2;
        var subtitle = Label(texts, "Subtitle", "", TextType.SHORT_DESCRIPTION, Theme.TextSecondary, TextAnchor.UpperLeft);
        subtitle.Node.Stretch(0, 0, 0, 0).AnchorMax = new Vector2(1, 0.5f);
        subtitle.Node.OffsetMax = new Vector2(0, -8);
        subtitle.MaxLines = 1;
        // A long title takes a second line before it ends in "…": the row grows by a line and the title takes the room.
        var titleLines = row.AddComponent(new TitleLines { title = title });
        titleLines.relayout = () =>
        {
            float half = (height - 72) / 2;
            float grow = titleLines.Lines > 1 ? title.LinesHeight(2) - title.LinesHeight(1) : 0;
            size.PreferredHeight = size.MinHeight = height + grow;
            float share = half / (height - 72 + grow);
            title.Node.AnchorMin = new Vector2(0, share);
            subtitle.Node.AnchorMax = new Vector2(1, share);
        };
        var chevron = Icon(row, "Open", IconKind.ChevronRight, Theme.Primary, 56);
        chevron.Node.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(56, 56));
        var dark = new Node("Dark", row).Stretch();
        var darkImg = Fill(dark, new Color(0, 0, 0, 0), Theme.CardRadius, raycast: false);
        var button = row.AddComponent(new Button { TargetGraphic = card, Transition = SelectionTransition.None });
        var punch = row.AddComponent<ButtonClickPunched>();
        punch.overlayDark = darkImg;
        punch.buttonCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        return (row, button, picture, title, subtitle);
    }
}
