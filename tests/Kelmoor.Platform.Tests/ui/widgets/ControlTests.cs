/*
 * Drives a dropdown, a slider and a button with simulated pointer input and checks their values,
 * notifications and drawn pixels. Each test owns a TestApp, builds its control on the canvas and
 * steps once so that positions are known before input is aimed at them. Lists registered as
 * listeners record the notifications, which lets a test tell a changed value from an announced
 * one. The button test also compares rendered images, since its pressed look leaves the layout
 * untouched.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Widgets;

public class ControlTests
{
    /// <summary>
    /// The listener joins after the options are added, so changes holds only what happens from then
    /// on. The closing Step lays the node out, and callers rely on that when they tap its
    /// WorldRect.
    /// </summary>
    private static Dropdown BuildDropdown(TestApp app, List<int> changes)
    {
        var canvas = app.Canvas();
        var n = new Node("Language", canvas).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(600, 120));
        n.AddComponent(new Image { Color = Color.White });
        var caption = new Node("Label", n).Stretch(24, 0, 24, 0).AddComponent(new Text { Alignment = TextAnchor.MiddleLeft });
        var dd = n.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(["English", "Gaeilge", "Deutsch", "Polski"]);
        dd.OnValueChanged.AddListener(changes.Add);
        app.Step();
        return dd;
    }

    /// <summary>
    /// Matches the whole text of something on screen, and gives null when there is no match. The
    /// tests use that to tell whether an option is showing.
    /// </summary>
    private static ScreenText? Find(TestApp app, string text) => ScreenTexts.Find(app.Runtime, ScreenTexts.WholeText(text));

    [Fact]
    public void A_dropdown_opens_over_the_app_and_a_choice_closes_it_and_shows_the_option()
    {
        using var app = new TestApp();
        var changes = new List<int>();
        var dd = BuildDropdown(app, changes);
        Assert.Equal("English", dd.CaptionText!.VisibleText);
        app.Tap(dd.Node.WorldRect.Center);
        Assert.True(dd.IsExpanded);
        var polski = Find(app, "Polski");
        Assert.NotNull(polski);
        app.Tap(polski!.Center);
        Assert.False(dd.IsExpanded);
        // Polski is the fourth option, hence index 3. The single entry in changes shows that one
        // choice notifies once.
        Assert.Equal(3, dd.Value);
        Assert.Equal([3], changes);
        Assert.Equal("Polski", dd.CaptionText.VisibleText);
        Assert.Null(Find(app, "Gaeilge"));
    }

    [Fact]
    public void A_tap_outside_the_open_list_closes_it_without_a_change()
    {
        using var app = new TestApp();
        var changes = new List<int>();
        var dd = BuildDropdown(app, changes);
        app.Tap(dd.Node.WorldRect.Center);
        Assert.True(dd.IsExpanded);
        // The field is 600 wide and centred on x = 540, so x = 100 lies well to its left.
        app.Tap(new Vector2(100, 100));
        Assert.False(dd.IsExpanded);
        Assert.Empty(changes);
        dd.SetValueWithoutNotify(1);
        Assert.Equal("Gaeilge", dd.CaptionText!.VisibleText);
        Assert.Empty(changes);
        // An index past the end is clamped to the last of the four options, so 9 becomes 3.
        dd.Value = 9;
        Assert.Equal(3, dd.Value);
    }

    [Fact]
    public void A_slider_follows_a_drag_in_whole_numbers_and_moves_its_fill()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        var n = new Node("Slider", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 80));
        n.AddComponent(new Image());
        var area = new Node("Fill Area", n).Stretch();
        var fill = new Node("Fill", area).Stretch();
        fill.AddComponent(new Image { Color = Color.FromHex("C8553D") });
        var slider = n.AddComponent(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true });
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        app.Step();
        // Half of the 80-unit height is added so that the drag runs along the middle of the
        // slider.
        var left = n.WorldRect.Min + new Vector2(0, 40);
        // The drag ends at 720 of 1000 units, which is 7.2 on the 0 to 10 range and rounds to 7.
        // The fill's right anchor then sits at 0.7, and the values reported on the way must be
        // whole too.
        app.Drag(left + new Vector2(100, 0), left + new Vector2(720, 0), frames: 5);
        Assert.Equal(7f, slider.Value);
        Assert.Equal(0.7f, fill.AnchorMax.X, 3);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(7f, values[^1]);
        slider.Interactable = false;
        // Ending at 200 would give 2 if the slider still took input.
        app.Drag(left + new Vector2(100, 0), left + new Vector2(200, 0), frames: 3);
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void A_pressed_button_draws_smaller_and_darker_and_a_disabled_one_fainter_without_moving()
    {
        using var app = new TestApp();
        var canvas = app.Canvas();
        new Node("Bg", canvas).Stretch().AddComponent(new Image { Color = Color.White });
        var n = new Node("Button", canvas).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
        n.AddComponent(new Image { Color = Color.FromHex("1E5A4C") });
        var button = n.AddComponent<Button>();
        app.Step();
        using var rest = app.Render();
        var (cx, cy) = app.ToPixel(new Vector2(540, 960));
        // The button's left edge is at 540 - 300 = 240, so this sample lies 5 units inside it. At
        // rest it matches the centre; once the button draws smaller, the white background shows
        // there.
        var (ex, _) = app.ToPixel(new Vector2(540 - 295, 960));
        var restCentre = rest.GetPixel(cx, cy);
        Assert.Equal(restCentre, rest.GetPixel(ex, cy));

        // Pointer y runs downwards while canvas y runs upwards, so the scaled y is subtracted.
        var (px, py) = (540 * app.Scale, 960 - 960 * app.Scale);
        app.Runtime.Input.FeedPointerDown(px, py);
        app.Step();
        Assert.True(button.IsPressed);
        using var pressed = app.Render();
        Assert.True(pressed.GetPixel(cx, cy).Green < restCentre.Green, "darker while pressed");
        Assert.Equal(255, pressed.GetPixel(ex, cy).Red); // the edge shrank inwards
        // Shrinking belongs to drawing alone: size and scale stay put, so the layout around a
        // pressed button does not shift.
        Assert.Equal(new Vector2(600, 200), n.Rect.Size);
        Assert.Equal(Vector3.One, n.LocalScale);
        app.Runtime.Input.FeedPointerUp(px, py);
        app.Step();
        Assert.False(button.IsPressed);
        using var released = app.Render();
        Assert.Equal(restCentre, released.GetPixel(cx, cy));

        button.Interactable = false;
        app.Step();
        using var disabled = app.Render();
        // Over white, a fainter button lets more background through, which raises the green
        // channel.
        Assert.True(disabled.GetPixel(cx, cy).Green > restCentre.Green + 40, "fainter when not interactable");
    }
}
