using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.Desktop;

/// <summary>
/// "kelmoor --scene HostCheck": two plain screens to check a machine's window, drawing and input without the
/// app's content: a button opens the second screen, whose text field shows (and logs) what the keyboard types; the
/// back key leaves the field, then returns.
/// </summary>
public static class HostCheckScene
{
    public const string Name = "HostCheck";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var root = new Node("HostCheck").Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<HitTester>();
        var first = Screen(root, "First", "2E5E8C", "Host check");
        var second = Screen(root, "Second", "C8702A", "Second screen");
        second.SetActive(false);

        var buttonNode = new Node("Next", first).Place(new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 180));
        buttonNode.AddComponent<Image>().Color = Color.FromHex("F4F1EA");
        Label(new Node("Label", buttonNode).Stretch(), "Next", 72, Color.FromHex("1D2321"));
        buttonNode.AddComponent<Button>().OnClick.AddListener(() =>
        {
            first.SetActive(false);
            second.SetActive(true);
        });
        Field(second);
        var back = root.AddComponent<BackKey>();
        back.First = first;
        back.Second = second;
    }

    private static Node Screen(Node root, string name, string colour, string title)
    {
        var screen = new Node(name, root).Stretch();
        screen.AddComponent<Image>().Color = Color.FromHex(colour);
        var t = Label(new Node("Title", screen), title, 96, Color.White);
        t.Node.Place(new Vector2(0.5f, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 160));
        return screen;
    }

    // Typed letters come from the window's character queue: what arrives is logged, so a check can compare it with what was typed.
    private static void Field(Node screen)
    {
        var node = new Node("Field", screen).Place(new Vector2(0.5f, 0.45f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 150));
        var bg = node.AddComponent<Image>();
        bg.Color = Color.FromHex("F4F1EA");
        bg.CornerRadius = 75;
        var text = new Node("Text", node).Stretch(60, 0, 60, 0).AddComponent(new InputFieldText { Placeholder = "Type here", FontSize = 56 });
        text.Color = Color.FromHex("1D2321");
        var field = node.AddComponent(new InputField { TextComponent = text, TargetGraphic = bg });
        field.OnValueChanged.AddListener(t => Log.Info("Host check field: \"" + t + "\""));
        field.OnFocusChanged.AddListener(on => Log.Info(on ? "Host check field: focused" : "Host check field: left"));
    }

    private static Text Label(Node node, string content, float size, Color colour)
    {
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    private sealed class BackKey : Component
    {
        public Node? First, Second;

        protected override void Update()
        {
            // Escape acts only while the second screen is active. The test also covers a null
            // Second, and Build sets First together with it.
            if (!Input.GetKeyDown(Key.Escape) || Second is not { ActiveSelf: true }) return;
            Second.SetActive(false);
            First!.SetActive(true);
        }
    }
}
