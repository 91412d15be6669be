using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

// Settings: a titled card of setting rows, and a segmented choice between a few values.
public static partial class Ui
{
    /// <summary>A white card in a scrolling column with a bold localised title; its rows stack under the title and it grows with them.</summary>
    public static Node SettingsGroup(Node column, string name, string titleKey)
    {
        var card = new Node(name, column);
        Card(card).RaycastTarget = false;
        card.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding, Theme.ScreenPadding),
            Spacing = Theme.GapSmall,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        var title = LocalisedLabel(card, "Title", titleKey, TextType.TITLE_2_50, Theme.TextColor);
        title.Overflow = TextOverflow.Overflow;
        return card;
    }

    /// <summary>A setting's localised name over its control: returns the area the control fills (of <paramref name="controlHeight"/>).</summary>
    public static Node SettingRow(Node group, string name, string labelKey, float controlHeight)
    {
        var label = LocalisedLabel(group, name + "Label", labelKey, TextType.SUB_TITLE_50, Theme.TextSecondary);
        label.Overflow = TextOverflow.Overflow;
        var area = new Node(name, group);
        area.AddComponent(new LayoutElement { PreferredHeight = controlHeight, MinHeight = controlHeight });
        return area;
    }

    /// <summary>
    /// A pill split into one segment per label, exactly one chosen (filled in the primary colour); choosing a segment
    /// calls <paramref name="onChoose"/> with its index. Returns the segments' toggles, in order.
    /// </summary>
    public static List<Toggle> Segmented(Node area, IReadOnlyList<string> labels, int chosen, Action<int> onChoose)
    {
        var track = new Node("Segments", area).Stretch();
        var bg = Fill(track, Theme.Surface, Theme.ButtonRadius, raycast: false);
        bg.Outline = new Outline(4f, Theme.Primary);
        track.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(8, 8, 8, 8),
            Spacing = 8,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = true,
        });
        var group = track.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        var toggles = new List<Toggle>();
        for (int i = 0; i < labels.Count; i++)
        {
            int index = i;
            var seg = new Node("Segment" + i, track);
            seg.AddComponent(new LayoutElement { FlexibleWidth = 1 });
            var hit = Fill(seg, Color.Clear, Theme.ButtonRadius);
            var on = new Node("On", seg).Stretch();
            var onImg = Fill(on, Theme.Primary, Theme.ButtonRadius, raycast: false);
            var text = Label(seg, "Label", labels[i], TextType.BTN_TEXT, Theme.Primary, TextAnchor.MiddleCenter);
            text.Node.Stretch(12, 0, 12, 0);
            text.MaxLines = 1;
            var toggle = seg.AddComponent(new Toggle { TargetGraphic = hit, Graphic = onImg, Group = group });
            toggle.SetIsOnWithoutNotify(i == chosen);
            text.Color = i == chosen ? Theme.OnPrimary : Theme.Primary;
            toggle.OnValueChanged.AddListener(isOn =>
            {
                text.Color = isOn ? Theme.OnPrimary : Theme.Primary;
                if (isOn) onChoose(index);
            });
            toggles.Add(toggle);
        }
        return toggles;
    }

    /// <summary>Marks one segment chosen without calling back (the stored value shown again).</summary>
    public static void ChooseSegment(List<Toggle> toggles, int index)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            toggles[i].SetIsOnWithoutNotify(i == index);
            var label = toggles[i].Node.Find("Label")?.GetComponent<Text>();
            if (label != null) label.Color = i == index ? Theme.OnPrimary : Theme.Primary;
        }
    }
}
