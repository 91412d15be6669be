using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

// A setting that is on or off: its name on the left and a sliding switch on the right, in a settings group.
public static partial class Ui
{
    public const float SwitchWidth = 132;
    public const float SwitchHeight = 76;

    /// <summary>A row of a settings group: the localised name (wrapping, the row grows with it) and a switch; the whole row
    /// takes the tap. <paramref name="onChange"/> hears the visitor's changes; <see cref="SetSwitch"/> shows a stored value.</summary>
    public static Toggle SwitchRow(Node group, string name, string labelKey, bool isOn, Action<bool> onChange)
    {
        var row = new Node(name, group);
        var hit = Fill(row, Color.Clear);
        var label = LocalisedLabel(row, "Label", labelKey, TextType.SUB_TITLE_50, Theme.TextColor);
        label.Node.Stretch(0, 0, SwitchWidth + GapAfterLabel, 0);
        label.Overflow = TextOverflow.Overflow;
        row.AddComponent(new FitToText { text = label, padding = 24, minHeight = Theme.IconButtonSize });

        var track = new Node("Switch", row).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SwitchWidth, SwitchHeight));
        Fill(track, Theme.Divider, SwitchHeight / 2, raycast: false);
        var on = new Node("On", track).Stretch();
        var onImg = Fill(on, Theme.Primary, SwitchHeight / 2, raycast: false);
        var knob = new Node("Knob", track);
        Fill(knob, Theme.Surface, (SwitchHeight - 16) / 2, raycast: false).Shadow = new Shadow(new Vector2(0, -2), 6, new Color(0, 0, 0, 0.2f));

        var toggle = row.AddComponent(new Toggle { TargetGraphic = hit, Graphic = onImg, Transition = SelectionTransition.None });
        toggle.OnValueChanged.AddListener(value =>
        {
            PlaceKnob(knob, value);
            onChange(value);
        });
        SetSwitch(toggle, isOn);
        return toggle;
    }

    /// <summary>Shows a value on a switch without calling back.</summary>
    public static void SetSwitch(Toggle toggle, bool isOn)
    {
        toggle.SetIsOnWithoutNotify(isOn);
        if (toggle.Node.FindDeep("Knob") is { } knob) PlaceKnob(knob, isOn);
    }

    private const float GapAfterLabel = 24;

    private static void PlaceKnob(Node knob, bool isOn)
    {
        float side = SwitchHeight - 16;
        knob.Place(new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(isOn ? -8 : 8, 0), new Vector2(side, side));
    }
}
