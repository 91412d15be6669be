using System.Numerics;
using Kelmoor.Platform;
using SkiaSharp;

namespace Kelmoor.Platform.Tests.Support;

/// <summary>A filled rectangle that shows a text; stands in for the widget kit's label.</summary>
public class Label : Graphic, IVisibleText
{
    public string Text { get; set; } = "";

    public string VisibleText => Text;

    public override void Draw(SKCanvas canvas, SKRect rect, float alpha)
    {
        using var paint = new SKPaint { Color = Color.ToSK(alpha) };
        canvas.DrawRect(rect, paint);
    }
}

/// <summary>A label that runs an action when clicked.</summary>
public sealed class TapLabel : Label, IPointerClickHandler
{
    public Action? OnClick { get; set; }

    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData e)
    {
        Clicks++;
        OnClick?.Invoke();
    }
}

/// <summary>Switches back to the first screen when the back key goes down.</summary>
public sealed class BackToFirst : Component
{
    public Node? First, Second;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && Second!.ActiveSelf)
        {
            Second.SetActive(false);
            First!.SetActive(true);
        }
    }
}

/// <summary>A start screen ("Welcome", button "Open") whose button shows a second screen ("Second screen") half a second later; back returns.</summary>
public static class TwoScreenApp
{
    public static readonly Color StartColor = new(0.1f, 0.3f, 0.8f);
    public static readonly Color SecondColor = new(0.9f, 0.5f, 0.1f);

    public static void Start(Runtime runtime)
    {
        runtime.Renderer = new BoxRenderer(runtime);
        SceneManager.Register("Two", _ => Build());
        SceneManager.LoadScene("Two");
    }

    private static void Build()
    {
        var root = new Node("UI").Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<HitTester>();
        var first = Screen(root, "Start", StartColor, "Welcome");
        var second = Screen(root, "Second", SecondColor, "Second screen");
        second.SetActive(false);
        var open = new Node("Open", first).Place(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 160));
        var button = open.AddComponent<TapLabel>();
        button.Text = "Open";
        button.Color = Color.White;
        button.OnClick = () => _ = OpenLater(root, first, second);
        var back = root.AddComponent<BackToFirst>();
        back.First = first;
        back.Second = second;
    }

    // The switch waits on the app clock, as a screen animation would.
    private static async Task OpenLater(Node root, Node first, Node second)
    {
        await Wait.Delay(0.5f);
        first.SetActive(false);
        second.SetActive(true);
    }

    private static Node Screen(Node root, string name, Color color, string title)
    {
        var screen = new Node(name, root).Stretch();
        screen.AddComponent<Label>().Color = color;
        var t = new Node("Title", screen).Place(new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 120));
        var label = t.AddComponent<Label>();
        label.Text = title;
        label.Color = Color.Black;
        return screen;
    }
}
