using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

// Pieces of a sound player: the scrubbing bar, round transport buttons and the small pill that names a setting.
public static partial class Ui
{
    /// <summary>A seek bar filling <paramref name="node"/>: a thin rounded track, the played part in the accent and a round knob;
    /// the whole height takes the finger.</summary>
    public static SeekBar SeekBar(Node node, float trackHeight = 12, float knob = 44)
    {
        Fill(node, Color.Clear);
        var track = new Node("Track", node);
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.Pivot = new Vector2(0.5f, 0.5f);
        track.OffsetMin = new Vector2(0, -trackHeight / 2);
        track.OffsetMax = new Vector2(0, trackHeight / 2);
        Fill(track, Theme.Divider, trackHeight / 2, raycast: false);
        var area = new Node("Fill Area", track).Stretch();
        var fill = new Node("Fill", area).Stretch();
        Fill(fill, Theme.Accent, trackHeight / 2, raycast: false);
        var handleArea = new Node("Handle Area", track).Stretch();
        var handle = new Node("Handle", handleArea);
        // The bar moves the handle's anchors along the track; its size stays in the offsets around them.
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        handle.OffsetMin = new Vector2(-knob / 2, -(knob - trackHeight) / 2);
        handle.OffsetMax = new Vector2(knob / 2, (knob - trackHeight) / 2);
        var knobImg = Fill(handle, Theme.Accent, knob / 2, raycast: false);
        knobImg.Shadow = new Shadow(new Vector2(0, -2), 8, new Color(0, 0, 0, 0.2f));
        var bar = node.AddComponent(new SeekBar { Transition = SelectionTransition.None, TargetGraphic = knobImg });
        bar.FillRect = fill;
        bar.HandleRect = handle;
        bar.MinValue = 0;
        bar.MaxValue = 1;
        bar.SetValueWithoutNotify(0);
        return bar;
    }

    /// <summary>A round transport button: a filled disc (primary) or a tinted one, its icon, press feedback.</summary>
    public static Button RoundButton(Node parent, string name, IconKind kind, float size, bool primary, Action onClick)
    {
        var fill = primary ? Theme.Primary : Theme.Primary.WithA(0.08f);
        var button = IconButton(parent, name, kind, primary ? Theme.OnPrimary : Theme.Primary, onClick, fill, size);
        button.Transition = SelectionTransition.PressFeedback;
        if (primary) button.Node.GetComponent<Image>()!.Shadow = Theme.CardShadow;
        return button;
    }

    /// <summary>A small outlined pill with a one-line label (a speed, an offer to go on), its width fitted by <see cref="FitPill"/>.</summary>
    public static (Button Button, Text Label) SmallPill(Node parent, string name, float height, Action onClick)
    {
        var node = new Node(name, parent);
        node.SizeDelta = new Vector2(160, height);
        var bg = Fill(node, Theme.Surface, height / 2);
        bg.Outline = new Outline(3f, Theme.Primary);
        var button = node.AddComponent(new Button { TargetGraphic = bg, Transition = SelectionTransition.PressFeedback });
        button.OnClick.AddListener(onClick);
        var label = Label(node, "Label", "", TextType.CAPTION_34, Theme.Primary, TextAnchor.MiddleCenter);
        label.Node.Stretch(20, 0, 20, 0);
        label.MaxLines = 1;
        return (button, label);
    }

    /// <summary>Sets a pill's text and fits the pill's width to it.</summary>
    public static void FitPill(Text label, string text, float minWidth = 120, float maxWidth = 880)
    {
        label.Content = text;
        var pill = label.Node.Parent!;
        pill.SizeDelta = new Vector2(Math.Clamp(label.PreferredWidth + 56, minWidth, maxWidth), pill.SizeDelta.Y);
    }
}
