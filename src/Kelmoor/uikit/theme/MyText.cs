using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>
/// Gives its text widget the font, style, size and line spacing of its type from the screen controller's style table,
/// when it wakes, at the visitor's text size; and again whenever that size changes.
/// </summary>
public class MyText : Component, ITextSizeListener
{
    public TextType type;
    public TextProperty textProperty;
    public Text? txt;

    /// <summary>A size of its own instead of the type's (a tagline, a menu row); it still follows the text size.</summary>
    public int? ownSize;

    /// <summary>Keeps its size whatever the text size (a wordmark, a glyph drawn as a letter).</summary>
    public bool fixedSize;

    // The size and factor last applied, so a size set by hand afterwards is noticed and kept in proportion.
    private float _appliedSize = -1;
    private float _appliedFactor = 1f;
    private float? _handSize;
    private bool _awake;

    protected override void Awake()
    {
        txt = Node.GetComponent<Text>();
        // Without a live controller in this app (overlays, a scene without screens) the theme's own table stands in.
        var controller = UIController.instance;
        bool live = controller != null && !controller.IsDestroyed && controller.IsAttached
            && Runtime.Current.AllRoots().Contains(controller.Node.Root);
        var table = live && controller!.GenralText != null ? controller.GenralText : Theme.GenralText;
        textProperty = table.Find(type);
        _awake = true;
        Restyle();
    }

    /// <summary>Applies the style at the current text size; a size someone set by hand since is scaled instead.</summary>
    public void Restyle() => Restyle(full: true);

    // On a change of the text size only the size changes: a weight or spacing set by hand after styling stays.
    private void Restyle(bool full)
    {
        if (txt == null) return;
        float factor = fixedSize ? 1f : TextSize.Factor;
        if (_appliedSize >= 0 && txt.FontSize != _appliedSize) _handSize = txt.FontSize / _appliedFactor;
        var style = textProperty;
        if (ownSize is int own) style.size = own;
        var scaled = TextSize.Scale(style, factor);
        if (full && _handSize == null) Apply(txt, scaled);
        else
        {
            txt.FontSize = _handSize is float hand ? MathF.Round(hand * factor) : scaled.size;
            if (style.isBestFit && txt.Node.GetComponent<BestFitText>() is { } fit)
            {
                fit.MinSize = scaled.minSize;
                fit.MaxSize = scaled.maxSize;
            }
        }
        _appliedSize = txt.FontSize;
        _appliedFactor = factor;
    }

    void ITextSizeListener.OnTextSizeChanged()
    {
        // Not awake yet: it reads the size when it wakes.
        if (_awake) Restyle(full: false);
    }

    /// <summary>Applies a style to a text widget.</summary>
    public static void Apply(Text? text, TextProperty style)
    {
        if (text == null) return;
        text.Font = style.font;
        text.FontStyle = style.fontStyle;
        text.FontSize = style.size;
        text.LineSpacing = style.lineSpacing;
        if (style.isBestFit)
        {
            var fit = text.Node.GetComponent<BestFitText>() ?? text.Node.AddComponent<BestFitText>();
            fit.MinSize = style.minSize;
            fit.MaxSize = style.maxSize;
        }
    }
}
