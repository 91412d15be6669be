/*
 * Drives keyboard focus through whole screens: Tab order, popups, key presses that act as taps,
 * scrolling, the focus ring and text fields. Build lays out the shared screen and returns a
 * Fixture, whose log and click counts are filled by the buttons AddButton creates. Walk presses
 * Tab a number of times and reports where the focus went, which also makes it the way to put the
 * focus on a certain control. Tests with a smaller scene build their own canvas and step it before
 * the first key.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.UI;

/// <summary>The keyboard on a small screen: a header with two buttons, a scrolling list of rows, a pager, and popups over it.</summary>
public class FocusTests
{
    private sealed class Recorder(string name, List<string> log) : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData e) => log.Add(name + " down");

        public void OnPointerUp(PointerEventData e) => log.Add(name + " up");

        public void OnPointerClick(PointerEventData e) => log.Add(name + " click");
    }

    /// <summary>Stands in for a carousel: takes left and right.</summary>
    private sealed class Pager : Component, IMoveHandler
    {
        public int Page;

        /// <summary>
        /// The result tells the caller whether the move was used. Up and down return false and
        /// leave Page alone.
        /// </summary>
        public bool OnMove(MoveDirection direction)
        {
            if (direction == MoveDirection.Right) Page++;
            else if (direction == MoveDirection.Left) Page--;
            else return false;
            return true;
        }
    }

    /// <summary>
    /// Collects what the tests look at. Screen, List and Pager are set only by Build, so a test
    /// that creates a Fixture just for AddButton must not read them.
    /// </summary>
    private sealed class Fixture
    {
        public Node Screen = null!;
        public ScrollRect List = null!;
        public Pager Pager = null!;
        public Dictionary<string, Button> Buttons = new();
        public List<string> Log = new();
        public Dictionary<string, int> Clicks = new();
    }

    /// <summary>
    /// With pos, the button hangs from the parent's top-left corner, so a negative y goes down, and
    /// size must be given too. Without pos, it gets a preferred height of 300 for a layout group to
    /// use. The name is the key for button and clicks, so it has to be unique within a fixture.
    /// </summary>
    private static Button AddButton(Fixture f, Node parent, string name, Vector2? pos = null, Vector2? size = null)
    {
        var n = new Node(name, parent);
        if (pos != null) n.Place(new Vector2(0, 1), new Vector2(0, 1), pos.Value, size!.Value);
        else n.AddComponent(new LayoutElement { PreferredHeight = 300 });
        var img = n.AddComponent(new Image { Color = Color.FromHex("#E2DED6"), CornerRadius = 24 });
        var b = n.AddComponent(new Button { TargetGraphic = img });
        // Set before the listener is added, because incrementing a missing key would throw. It
        // also lets tests read 0 for a button that was never clicked.
        f.Clicks[name] = 0;
        b.OnClick.AddListener(() => f.Clicks[name]++);
        n.AddComponent(new Recorder(name, f.Log));
        f.Buttons[name] = b;
        return b;
    }

    /// <summary>
    /// Builds the screen with deliberate traps for the Tab order: creation order differs from
    /// screen order, and some buttons cannot be used. Callers get it after two steps and can read
    /// positions at once.
    /// </summary>
    private static Fixture Build(TestApp app)
    {
        var f = new Fixture();
        f.Screen = app.Canvas("Screen");
        new Node("Background", f.Screen).Stretch().AddComponent(new Image { Color = Color.FromHex("#F6F4EF") });
        // Header: on one row, Menu drawn first but right of Back.
        AddButton(f, f.Screen, "Menu", new Vector2(900, -30), new Vector2(120, 120));
        AddButton(f, f.Screen, "Back", new Vector2(30, -30), new Vector2(120, 120));
        // A faded-out panel's button cannot be tapped, so Tab skips it.
        var faded = new Node("Faded", f.Screen).Stretch();
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        AddButton(f, faded, "Ghost", new Vector2(400, -30), new Vector2(120, 120));
        // Pager under the header.
        var pagerNode = new Node("Pager", f.Screen).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -180), new Vector2(1080, 200));
        f.Pager = pagerNode.AddComponent<Pager>();
        // The list: ten rows of 300 in a view of 1400, so the last ones start out of view.
        var listNode = new Node("List", f.Screen).Stretch(0, 120, 0, 400);
        var viewport = new Node("Viewport", listNode).Stretch();
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent(new Image { Color = Color.Clear });
        var content = new Node("Content", viewport);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the full width and grows downwards when the fitter sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AddComponent(new VerticalLayoutGroup { Spacing = 24, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false, Padding = new RectOffset(48, 48, 24, 24) });
        content.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        // Clamped movement keeps the list from going past its ends, which lets the tests expect
        // exactly 1 at the top and 0 at the bottom.
        f.List = listNode.AddComponent(new ScrollRect { Horizontal = false, Vertical = true, Viewport = viewport, Content = content, MovementType = MovementType.Clamped });
        for (int i = 0; i < 10; i++) AddButton(f, content, "Row" + i);
        // Row3 stays visible but cannot be pressed, and Row5 is not shown at all. Tab has to pass
        // over both.
        f.Buttons["Row3"].Interactable = false;
        f.Buttons["Row5"].Node.SetActive(false);
        app.Step(2);
        return f;
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? FocusedName(TestApp app) => app.Runtime.Focus.Focused?.Node.Name;

    /// <summary>
    /// Notes the focused name after each press, with "-" when there is none. The focus stays on the
    /// last control reached, and later steps of a test build on that.
    /// </summary>
    private static List<string> Walk(TestApp app, int presses, bool shift)
    {
        var seen = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            app.Host.PressKey(Key.Tab, shift);
            seen.Add(FocusedName(app) ?? "-");
        }
        return seen;
    }

    /// <summary>
    /// Reading order, not creation order: Back comes before Menu although it was added later.
    /// Ghost, Row3 and Row5 are missing because a tap could not press them.
    /// </summary>
    private static readonly string[] ScreenOrder = ["Back", "Menu", "Row0", "Row1", "Row2", "Row4", "Row6", "Row7", "Row8", "Row9"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tab_goes_through_what_a_tap_could_reach_in_reading_order_and_wraps(bool shift)
    {
        using var app = new TestApp();
        Build(app);
        var expected = shift ? ScreenOrder.Reverse().ToList() : ScreenOrder.ToList();
        // Round once and on into the second round: it wraps at the end.
        expected.AddRange(expected.Take(2));
        // Twelve presses: the ten names and then the first two again. With shift the walk begins
        // at Row9, so from no focus it starts at the last control.
        Assert.Equal(expected, Walk(app, expected.Count, shift));
    }

    [Fact]
    public void A_popup_keeps_the_focus_to_itself_and_the_screen_gets_it_back_when_it_closes()
    {
        using var app = new TestApp();
        var f = Build(app);
        // Back, Menu, Row0: puts the focus inside the screen before the popup opens over it.
        Walk(app, 3, false);
        Assert.Equal("Row0", FocusedName(app));
        var popup = app.Canvas("Popup", 10);
        new Node("Dim", popup).Stretch().AddComponent(new Image { Color = new Color(0, 0, 0, 0.5f) });
        var card = new Node("Card", popup).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        card.AddComponent(new Image { Color = Color.White });
        AddButton(f, card, "Cancel", new Vector2(60, -400), new Vector2(300, 132));
        AddButton(f, card, "OK", new Vector2(440, -400), new Vector2(300, 132));
        app.Step();
        // The first Tab goes to Cancel and not to Row1, so the popup takes over even though a row
        // behind it had the focus. The third press wraps within the popup.
        Assert.Equal(new[] { "Cancel", "OK", "Cancel", "OK" }, Walk(app, 4, false));
        // The walk above ended on OK, so going backwards gives Cancel and then wraps to OK.
        Assert.Equal(new[] { "Cancel", "OK" }, Walk(app, 2, true));

        popup.GetComponent<Canvas>()!.Enabled = false;
        app.Step();
        // The popup's control is gone: Tab starts again at the top of the screen.
        Assert.Equal(new[] { "Back", "Menu" }, Walk(app, 2, false));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_control_exactly_as_a_tap_does(Key key)
    {
        using var app = new TestApp();
        var f = Build(app);
        var menu = f.Buttons["Menu"].Node;
        app.Host.Tap(menu.WorldRect.Center);
        // A copy, because the log itself is cleared below. It holds the down, up and click of a
        // real tap, which the key press must reproduce in the same order.
        var tapped = f.Log.ToList();
        Assert.Equal(1, f.Clicks["Menu"]);
        f.Log.Clear();

        // A tap hid the ring: the key does nothing until the keyboard focuses again.
        app.Host.PressKey(key);
        Assert.Empty(f.Log);
        // Two Tabs reach Menu only if the walk starts from the top with Back. Had the tap left
        // Menu as the starting point, they would end on Row1.
        Walk(app, 2, false);
        Assert.Equal("Menu", FocusedName(app));
        app.Host.PressKey(key);
        Assert.Equal(tapped, f.Log);
        // One click from the tap and one from the key.
        Assert.Equal(2, f.Clicks["Menu"]);
        Assert.Equal(0, f.Clicks["Back"]);
    }

    [Fact]
    public void Enter_switches_a_focused_toggle_as_a_tap_does()
    {
        using var app = new TestApp();
        var screen = app.Canvas("Screen");
        var n = new Node("Toggle", screen).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 120));
        var toggle = n.AddComponent(new Toggle { TargetGraphic = n.AddComponent(new Image { Color = Color.White }) });
        app.Step();
        app.Host.PressKey(Key.Tab);
        app.Host.PressKey(Key.Enter);
        Assert.True(toggle.IsOn);
        // Space flips the toggle back, so both keys act and neither merely sets it on.
        app.Host.PressKey(Key.Space);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Tab_scrolls_a_row_out_of_view_into_it_and_the_arrows_scroll_the_list_or_turn_the_pager()
    {
        using var app = new TestApp();
        var f = Build(app);
        var view = f.List.Viewport!;
        // Looks at the vertical extent only, with half a unit of tolerance. The rectangles are
        // read anew on each call, so the answer follows the scrolling.
        bool InView(string name)
        {
            var r = f.Buttons[name].Node.WorldRect;
            var v = view.WorldRect;
            return r.YMin >= v.YMin - 0.5f && r.YMax <= v.YMax + 0.5f;
        }
        // Without this, the check after the walk could pass on a list that never scrolled.
        Assert.False(InView("Row9"));
        Walk(app, ScreenOrder.Length, false);
        Assert.Equal("Row9", FocusedName(app));
        Assert.True(InView("Row9"), "the focused row was scrolled into view");
        // The normalised position is 1 at the top and 0 at the bottom, so showing the last row
        // means about 0.
        Assert.Equal(0f, f.List.VerticalNormalizedPosition, 0.01f);

        // Up, Page Up and Home go towards the top, each further than the last; Down and End back towards the end.
        var moves = new (Key Key, Func<float, float, bool> Check)[]
        {
            (Key.Up, (before, after) => after > before),
            (Key.PageUp, (before, after) => after > before),
            (Key.Home, (before, after) => after == 1f),
            (Key.Down, (before, after) => after < before && after > 0.8f),
            (Key.PageDown, (before, after) => after < before),
            (Key.End, (before, after) => after == 0f),
        };
        // The order of the moves matters, since each starts where the one before left the list.
        // Down, for example, follows Home: it starts from 1 and must stay above 0.8, a small step
        // and not a page.
        foreach (var (key, check) in moves)
        {
            float before = f.List.VerticalNormalizedPosition;
            app.Host.PressKey(key);
            float after = f.List.VerticalNormalizedPosition;
            Assert.True(check(before, after), $"{key}: {before} -> {after}");
        }

        // The list does not take left and right: the pager does, with the focus still in the list.
        app.Host.PressKey(Key.Right);
        app.Host.PressKey(Key.Right);
        app.Host.PressKey(Key.Left);
        // Two rights and one left: 0 + 1 + 1 - 1 = 1.
        Assert.Equal(1, f.Pager.Page);
        Assert.Equal("Row9", FocusedName(app));
    }

    [Fact]
    public void The_ring_shows_after_keyboard_use_around_the_control_and_goes_with_a_tap_and_a_still_screen_draws_nothing()
    {
        using var app = new TestApp();
        var f = Build(app);
        // Draws the first frame and discards it, so that the render asked for after the Tab can be
        // put down to the ring.
        app.Render().Dispose();
        Assert.False(app.Runtime.Focus.RingVisible);
        app.Host.PressKey(Key.Tab);
        Assert.True(app.Runtime.Focus.RingVisible);
        Assert.True(app.Runtime.NeedsRender);
        using (var shot = app.Render())
        {
            // Just outside the button's left edge, half way down: the ring's accent line.
            var r = f.Buttons["Back"].Node.WorldRect;
            // Seven units left of the button, scaled to pixels: Back's edge is at 30, so the
            // sample is at 23 on the canvas. The row is subtracted from the bitmap height because
            // canvas y goes up.
            var px = shot.GetPixel((int)((r.XMin - 7) * app.Scale), (int)(shot.Height - r.Center.Y * app.Scale));
            Assert.True(px.Red > 150 && px.Green < 120 && px.Blue < 100, $"ring pixel {px}");
        }
        app.Step(10);
        // The ring is still showing here, so a visible ring must not keep asking for frames.
        Assert.False(app.Runtime.NeedsRender);

        app.Host.Tap(new Vector2(540, 1700));
        Assert.False(app.Runtime.Focus.RingVisible);
        using (var shot = app.Render())
        {
            var r = f.Buttons["Back"].Node.WorldRect;
            var px = shot.GetPixel((int)((r.XMin - 7) * app.Scale), (int)(shot.Height - r.Center.Y * app.Scale));
            // The same pixel as before, now without the ring's red. A flag that was cleared
            // without a redraw would be caught here.
            Assert.False(px.Red > 150 && px.Green < 120, $"ring still drawn: {px}");
        }
    }

    [Fact]
    public void Tab_reaches_a_text_field_which_keeps_its_typing_keys_and_escape_leaves_it_for_the_next_control()
    {
        using var app = new TestApp();
        var screen = app.Canvas("Screen");
        var n = new Node("Field", screen).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 132));
        n.AddComponent(new Image { Color = Color.White });
        var text = new Node("Text", n).Stretch(40, 0, 40, 0).AddComponent(new InputFieldText { Placeholder = "Search", FontSize = 44 });
        var field = n.AddComponent(new InputField { TextComponent = text });
        // Only the log, buttons and click counts are used here, as AddButton needs them.
        var f = new Fixture();
        var go = AddButton(f, screen, "Go", new Vector2(100, -600), new Vector2(300, 132));
        app.Step();

        app.Host.PressKey(Key.Tab);
        Assert.Same(field, app.Runtime.Focus.Focused);
        Assert.True(field.IsFocused && app.Runtime.Focus.RingVisible);
        // Space and the arrows are the field's while it has the keyboard: nothing is pressed, nothing scrolls.
        app.Host.TypeText("kells");
        // A key press is separate from typed text: it adds no character, so the field still holds
        // "kells".
        app.Host.PressKey(Key.Space);
        app.Host.PressKey(Key.Left);
        Assert.Equal("kells", field.Text);
        Assert.Equal(0, f.Clicks["Go"]);

        // Escape leaves the field; Tab then goes on to the next control and Enter presses it.
        app.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        // Two Tabs are needed. The screen has just two controls, so ending on Go means the first
        // press landed on the field again.
        app.Host.PressKey(Key.Tab);
        app.Host.PressKey(Key.Tab);
        Assert.Same(go, app.Runtime.Focus.Focused);
        app.Host.PressKey(Key.Enter);
        Assert.Equal(1, f.Clicks["Go"]);

        // Tab out of the field while it is being edited moves on too; a tap beside everything drops the focus.
        app.Host.PressKey(Key.Tab);
        // The focus was on Go, the last control, so this Tab wrapped round to the field.
        Assert.Same(field, app.Runtime.Focus.Focused);
        app.Host.PressKey(Key.Tab);
        Assert.Same(go, app.Runtime.Focus.Focused);
        // Moving on with Tab also ends the editing, with no Escape needed.
        Assert.False(field.IsFocused);
        // Go covers 100 to 400 across, so this point is clear of it as well as of the field near
        // the top.
        app.Host.Tap(new Vector2(540, 300));
        Assert.Null(app.Runtime.Focus.Focused);
        Assert.False(app.Runtime.Focus.RingVisible);
    }
}
