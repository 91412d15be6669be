/*
 * Checks how a ToggleGroup keeps its three toggles in step, with and without AllowSwitchOff. Each
 * test has Build make a fresh canvas, group and log, then taps or assigns and compares the three
 * IsOn values. The log holds one "index:value" entry per OnValueChanged call, so tests that check
 * it clear it after Build.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Widgets;

public class ToggleTests
{
    private static (ToggleGroup Group, Toggle[] Toggles, List<string> Log) Build(TestApp app, bool allowSwitchOff)
    {
        var canvas = app.Canvas();
        var group = canvas.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy per pass: the listeners would otherwise share the loop variable and log index
            // 3.
            int index = i;
            var n = new Node($"T{i}", canvas).Place(Vector2.Zero, Vector2.Zero, new Vector2(100 + 300 * i, 100), new Vector2(200, 200));
            n.AddComponent(new Image());
            var check = new Node("Check", n).Stretch();
            var t = n.AddComponent<Toggle>();
            t.Graphic = check.AddComponent(new Image());
            t.Group = group;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        // With switch-off forbidden, toggle 0 is already on after this step, though nothing here
        // sets it.
        app.Step();
        return (group, toggles, log);
    }

    [Fact]
    public void Without_switch_off_the_first_toggle_comes_on_and_one_stays_on()
    {
        using var app = new TestApp();
        var (group, t, log) = Build(app, false);
        Assert.Equal([true, false, false], t.Select(x => x.IsOn));
        log.Clear();
        app.Tap(new Vector2(700, 100));
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        Assert.Contains("2:True", log);
        Assert.Contains("0:False", log);
        // Tapping the toggle that is on keeps it on.
        app.Tap(new Vector2(700, 100));
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        Assert.Same(t[2], group.GetFirstActiveToggle());
        Assert.True(t[2].Graphic!.Enabled);
        Assert.False(t[0].Graphic!.Enabled);
    }

    [Fact]
    public void With_switch_off_a_tap_on_the_toggle_that_is_on_switches_it_off()
    {
        using var app = new TestApp();
        var (group, t, _) = Build(app, true);
        Assert.False(group.AnyTogglesOn());
        t[1].IsOn = true;
        // Even where none may be on, two may not: turning 0 on must put 1 off.
        t[0].IsOn = true;
        Assert.Equal([true, false, false], t.Select(x => x.IsOn));
        app.Tap(new Vector2(100, 100));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Setting_without_notify_raises_nothing_but_the_group_still_holds()
    {
        using var app = new TestApp();
        var (_, t, log) = Build(app, false);
        log.Clear();
        // Toggle 0 goes off here too, and that must not be logged either.
        t[1].SetIsOnWithoutNotify(true);
        Assert.Empty(log);
        Assert.Equal([false, true, false], t.Select(x => x.IsOn));
    }
}
