/*
 * Checks that text styling reaches labels through the component path: a style component sits
 * beside a Text on one node, and waking it writes size, weight, line spacing, font or colour into
 * that Text. Tests that build nodes by hand create a TestRuntime first, add and configure
 * components inside a DeferAwake block, then assert once the block has closed. Some also step the
 * runtime before reading results. Styles come from three places here: the theme's type scale, a
 * table held by a UIController, and a style asset that can push later font edits to its fields.
 * The last test turns to button press feedback, driven by simulated pointer input and advanced
 * time.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.Tests.UIKit;

public class TextStyleTests
{
    /// <summary>
    /// No UIController is created in this test, so these rows pin the scale used without a
    /// controller's table. A change to a theme size or weight must be matched here.
    /// </summary>
    [Theory]
    [InlineData(TextType.TITLE_1_60, 60, FontStyle.Bold)]
    [InlineData(TextType.TITLE_2_50, 50, FontStyle.Bold)]
    [InlineData(TextType.SUB_TITLE_60, 60, FontStyle.Normal)]
    [InlineData(TextType.SUB_TITLE_50, 50, FontStyle.Normal)]
    [InlineData(TextType.SHORT_DESCRIPTION, 40, FontStyle.Normal)]
    [InlineData(TextType.LONG_DESCRIPTION, 38, FontStyle.Normal)]
    [InlineData(TextType.BTN_TEXT, 44, FontStyle.Medium)]
    [InlineData(TextType.CAPTION_34, 34, FontStyle.Normal)]
    public void Each_text_type_gets_its_design_size_and_weight_when_it_wakes(TextType type, int size, FontStyle style)
    {
        using var rt = new TestRuntime();
        Text text;
        // The type is assigned only after AddComponent returns, so waking has to wait for the end
        // of this block; otherwise MyText would wake before it knew its type. The asserts follow
        // with no step between, so the style must be in place as soon as the block closes.
        using (Runtime.Current.DeferAwake())
        {
            var node = new Node("Label");
            text = node.AddComponent<Text>();
            node.AddComponent<MyText>().type = type;
        }
        Assert.Equal(size, text.FontSize);
        Assert.Equal(style, text.FontStyle);
        if (type == TextType.LONG_DESCRIPTION) Assert.Equal(1.35f, text.LineSpacing);
    }

    [Fact]
    public void Kit_labels_take_the_type_scale_and_a_display_size_survives_waking()
    {
        using var rt = new TestRuntime();
        Text body, title, wordmark;
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("Canvas", null, 0);
            body = Ui.Label(root, "Body", "Text", TextType.LONG_DESCRIPTION);
            title = Ui.Label(root, "Title", "Title", TextType.TITLE_2_50);
            // The explicit 150 replaces only the size: the asserts still expect the bold weight
            // and line spacing of TITLE_1_60, whose own size is 60.
            wordmark = Ui.Label(root, "Name", "Kelmoor", TextType.TITLE_1_60, size: 150);
        }
        rt.Step();
        Assert.Equal((38f, 1.35f), (body.FontSize, body.LineSpacing));
        Assert.Equal(Theme.Style(TextType.TITLE_2_50).lineSpacing, title.LineSpacing);
        Assert.Equal((150f, FontStyle.Bold, Theme.Style(TextType.TITLE_1_60).lineSpacing), (wordmark.FontSize, wordmark.FontStyle, wordmark.LineSpacing));
    }

    [Fact]
    public void Header_and_popup_titles_draw_with_the_same_style()
    {
        using var rt = new TestRuntime();
        Text header;
        PopupMsgUI popup;
        using (Runtime.Current.DeferAwake())
        {
            var (_, parent) = ScreenFrame.Build<ScreenPlaceholderUI>(new Node("UI").Stretch(), "Screen", Theme.Background);
            header = ScreenFrame.Header(parent, null, "Trails", onBack: null, menuButton: false);
            popup = Overlays.BuildPopupMsg();
        }
        rt.Step();
        var popupTitle = popup.txtTitle!;
        // The two titles are compared with each other and not with fixed numbers, so the shared
        // style may change as long as both follow it.
        Assert.Equal((popupTitle.FontSize, popupTitle.FontStyle, popupTitle.LineSpacing), (header.FontSize, header.FontStyle, header.LineSpacing));
    }

    [Fact]
    public void The_controllers_table_wins_and_a_missing_type_gets_the_all_default_style()
    {
        using var rt = new TestRuntime();
        var table = new GenralText();
        table.textProperties.Add(new TextProperty { type = TextType.BTN_TEXT, font = "DejaVu Sans", fontStyle = FontStyle.Italic, size = 33, lineSpacing = 1.1f });
        table.textProperties.Add(new TextProperty { type = TextType.BTN_TEXT, size = 99 }); // the first entry of a type is used
        Text button, missing;
        using (Runtime.Current.DeferAwake())
        {
            new Node("UIController").AddComponent<UIController>().GenralText = table;
            var a = new Node("A");
            button = a.AddComponent<Text>();
            a.AddComponent<MyText>().type = TextType.BTN_TEXT;
            var b = new Node("B");
            missing = b.AddComponent<Text>();
            // Starting at 20 makes the outcome visible: the table has no TITLE_1_60 entry, and the
            // expected 0 proves that waking overwrote the size instead of leaving the field alone.
            missing.FontSize = 20;
            b.AddComponent<MyText>().type = TextType.TITLE_1_60;
        }
        Assert.Equal((33f, FontStyle.Italic, 1.1f, "DejaVu Sans"), (button.FontSize, button.FontStyle, button.LineSpacing, button.Font));
        Assert.Equal((0f, FontStyle.Normal, 0f, (string?)null), (missing.FontSize, missing.FontStyle, missing.LineSpacing, missing.Font));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_between_the_bounds()
    {
        using var rt = new TestRuntime();
        var table = new GenralText();
        table.textProperties.Add(new TextProperty { type = TextType.TITLE_1_60, size = 60, isBestFit = true, minSize = 20, maxSize = 80 });
        Text text;
        using (Runtime.Current.DeferAwake())
        {
            new Node("UIController").AddComponent<UIController>().GenralText = table;
            var n = new Node("Fit");
            // The box is 300 wide and 80 high; the same two numbers return in the height checks
            // below and must change together with it.
            n.SizeDelta = new System.Numerics.Vector2(300, 80);
            text = n.AddComponent<Text>();
            text.Content = "A rather long title for a narrow box";
            n.AddComponent<MyText>().type = TextType.TITLE_1_60;
        }
        rt.Step();
        // The upper limit is 59, not the maxSize of 80, so the text must have shrunk below its
        // nominal 60 to pass.
        Assert.InRange(text.FontSize, 20, 59);
        Assert.True(text.GetPreferredHeight(300) <= 80);
        // Proves the chosen size is the largest one: at the fitted size the wrapped text is at
        // most 80 high, and a single unit more overflows.
        text.FontSize += 1;
        Assert.True(text.GetPreferredHeight(300) > 80);
    }

    [Fact]
    public void Style_asset_applies_when_a_field_is_added_and_again_when_its_font_is_edited()
    {
        using var rt = new TestRuntime();
        var style = Theme.StyleData();
        style.UIFontStyle = "DejaVu Sans";
        Text primary, secondary, none, logo;
        using (Runtime.Current.DeferAwake())
        {
            primary = Field(style, TextFieldType.PRIMARY);
            secondary = Field(style, TextFieldType.SECONDARY);
            none = Field(style, TextFieldType.NONE);
            var l = new Node("Logo");
            logo = l.AddComponent<Text>();
            l.AddComponent<DynamicLogoText>().CurrentUIStyleData = style;
        }
        // No step runs before these checks, so the asset's values must already be applied when the
        // deferred block ends.
        Assert.Equal((40f, Theme.TextColor), (primary.FontSize, primary.Color));
        Assert.Equal((38f, Theme.TextSecondary), (secondary.FontSize, secondary.Color));
        Assert.Equal("DejaVu Sans", none.Font);
        Assert.Equal(Theme.Primary, logo.Color);

        style.UIFontStyle = "Noto Sans";
        style.LogoFontStyle = "Noto Serif";
        // Called by hand to stand for an edit of the asset. It has to carry the new fonts to
        // fields that are already awake, and afterwards PreUIFontStyle holds the UI font just
        // applied.
        style.OnValidate();
        Assert.All(new[] { primary, secondary, none }, t => Assert.Equal("Noto Sans", t.Font));
        Assert.Equal("Noto Serif", logo.Font);
        Assert.Equal("Noto Sans", style.PreUIFontStyle);
    }

    /// <summary>
    /// Call this inside a DeferAwake block, since the asset and field type are set after the
    /// component is added. It returns the Text, which is where the applied style can be read.
    /// </summary>
    private static Text Field(UIStyleData style, TextFieldType type)
    {
        var n = new Node(type.ToString());
        var t = n.AddComponent<Text>();
        var f = n.AddComponent<DynamicTextField>();
        f.CurrentFontData = style;
        f.FieldType = type;
        return t;
    }

    [Fact]
    public void Press_feedback_shrinks_and_darkens_while_held_and_ignores_a_disabled_button()
    {
        using var rt = new TestRuntime();
        var host = new HeadlessHost(rt.Runtime);
        var canvas = Ui.CanvasRoot("Canvas", null, 0);
        var ok = Ui.PillButton(canvas, "Ok", "OK", primary: true);
        var off = Ui.PillButton(canvas, "Off", "Off", primary: false);
        // Moves the second button away from the first so that a pointer aimed at one centre does
        // not land on the other.
        off.Node.AnchoredPosition = new System.Numerics.Vector2(0, -400);
        off.Interactable = false;
        rt.Step();
        var punch = ok.Node.GetComponent<ButtonClickPunched>()!;
        Assert.Equal(0f, punch.overlayDark!.Color.A);

        // The pointer feed takes window pixels while WorldRect is in world units, hence the
        // conversion; host.Tap further down is given the world position directly.
        var (x, y) = host.ToWindowPixels(ok.Node.WorldRect.Center);
        rt.Runtime.Input.FeedPointerDown(x, y);
        // The feedback is animated, so time must pass before the scale is read: 0.15 seconds is
        // enough to go from 1 to 0.9, and the same wait after release brings it back.
        rt.Advance(0.15f);
        Assert.Equal(PointerState.Down, punch.pState);
        Assert.Equal(0.9f, ok.Node.LocalScale.X, 4);
        // While held, the Z scale is 0 rather than 0.9, so comparing the whole vector with a
        // uniform scale would fail.
        Assert.Equal(0f, ok.Node.LocalScale.Z);
        Assert.InRange(punch.overlayDark.Color.A, 0.2f, 0.25f);
        rt.Runtime.Input.FeedPointerUp(x, y);
        rt.Advance(0.15f);
        Assert.Equal(PointerState.Up, punch.pState);
        Assert.Equal(1f, ok.Node.LocalScale.X, 4);
        Assert.InRange(punch.overlayDark.Color.A, 0f, 0.05f);

        var offPunch = off.Node.GetComponent<ButtonClickPunched>()!;
        host.Tap(off.Node.WorldRect.Center);
        rt.Advance(0.15f);
        // None, rather than Up, shows the disabled button never registered the press; a press that
        // was handled and released would end in Up, as it did for the first button.
        Assert.Equal(PointerState.None, offPunch.pState);
        Assert.Equal(1f, off.Node.LocalScale.X);
    }
}
