using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Gives its text widget the font, style, size and line spacing of its type from the screen controller's style table, when it wakes.</summary>
public class MyText : Component
{
    public TextType type;
    public TextProperty textProperty;
    public Text? txt;

    protected override void Awake()
    {
        txt = Node.GetComponent<Text>();
        // Without a live controller in this app (overlays, a scene without screens) the theme's own table stands in.
        var controller = UIController.instance;
        bool live = controller != null && !controller.IsDestroyed && controller.IsAttached
            && Runtime.Current.AllRoots().Contains(controller.Node.Root);
        var table = live && controller!.GenralText != null ? controller.GenralText : Theme.GenralText;
        textProperty = table.Find(type);
        Apply(txt, textProperty);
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
