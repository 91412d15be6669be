/*
 * Tests a single-line input field through simulated taps, drags, keys and typed text. BuildField
 * makes the field with its text and clear button and steps once, so positions are ready; a test
 * then usually taps the field to give it the keyboard before typing. TextPoint turns a character
 * offset into a place to tap. BackWatch and Probe are components that look at Input during Update,
 * standing in for screen code that must not see keys the focused field has taken.
 */
using System.Numerics;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Widgets;

public class InputFieldTests
{
    /// <summary>
    /// Counts the frames in which Escape reads as newly pressed. It sits on a separate node, so it
    /// sees only what the field lets through.
    /// </summary>
    private sealed class BackWatch : Component
    {
        public int Presses;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Presses++;
        }
    }

    private static InputField BuildField(TestApp app, out Button clear)
    {
        var canvas = app.Canvas();
        var n = new Node("Field", canvas).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(900, 132));
        n.AddComponent(new Image { Color = Color.White });
        var text = new Node("Text", n).Stretch(40, 0, 120, 0).AddComponent(new InputFieldText { Placeholder = "Search", FontSize = 44 });
        var field = n.AddComponent(new InputField { TextComponent = text });
        var c = new Node("Clear", n).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(96, 96));
        c.AddComponent(new Image { Color = Color.FromHex("E2DED6") });
        clear = c.AddComponent<Button>();
        field.ClearButton = clear;
        app.Step();
        return field;
    }

    /// <summary>
    /// Adds the offset's x within the text to the text's left edge and takes off the scroll, since
    /// scrolled text is drawn further left. The y is the middle of the text's rectangle.
    /// </summary>
    private static Vector2 TextPoint(InputField f, int offset)
    {
        var t = f.TextComponent;
        var r = t.Node.WorldRect;
        return new Vector2(r.X + t.OffsetToX(offset) - t.Scroll, r.Center.Y);
    }

    [Fact]
    public void A_tap_gives_the_field_the_keyboard_and_typed_text_and_keys_edit_it()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Text typed before the field has focus must be dropped; it must not be held back and
        // delivered after the tap.
        app.Host.TypeText("lost");
        Assert.Equal("", field.Text);

        app.Tap(field.Node.WorldRect.Center);
        Assert.True(field.IsFocused);
        Assert.True(app.Runtime.Events.KeyboardCaptured);
        app.Host.TypeText("Kelmoor ");
        app.Host.TypeText("Młyn");
        Assert.Equal("Kelmoor Młyn", field.Text);
        // Backspace leaves "Kelmoor Mły", two shifted Lefts select "ły", and typing "i" replaces
        // that selection in one edit.
        app.Host.PressKey(Key.Backspace);
        app.Host.PressKey(Key.Left, shift: true);
        app.Host.PressKey(Key.Left, shift: true);
        Assert.Equal("ły", field.SelectedText);
        app.Host.TypeText("i");
        Assert.Equal("Kelmoor Mi", field.Text);
        app.Host.PressKey(Key.Home);
        // Control+Delete at the start removes the word but keeps the space after it, hence " Mi".
        app.Host.PressKey(Key.Delete, control: true);
        Assert.Equal(" Mi", field.Text);
        // One entry per edit: a typed string counts once however long it is, and moving the caret
        // or selecting adds nothing.
        Assert.Equal(["Kelmoor ", "Kelmoor Młyn", "Kelmoor Mły", "Kelmoor Mi", " Mi"], changes);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_a_pasted_paragraph_becomes_one_line()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        app.Tap(field.Node.WorldRect.Center);
        app.Host.TypeText("Kell Bridge");
        app.Host.PressKey(Key.A, control: true);
        app.Host.PressKey(Key.C, control: true);
        Assert.Equal("Kell Bridge", Clipboard.Current.GetText());
        // End drops the select-all, so the next shortcut extends from the end of the text over
        // "Bridge" alone.
        app.Host.PressKey(Key.End);
        app.Host.PressKey(Key.Left, shift: true, control: true);
        app.Host.PressKey(Key.X, control: true);
        Assert.Equal("Bridge", Clipboard.Current.GetText());
        Assert.Equal("Kell ", field.Text);
        // The inner CR LF pair must become one space and the final newline must vanish, so "Kell "
        // plus "Market Square" ends without a trailing blank. The caret then follows the pasted
        // text.
        Clipboard.Current.SetText("Market\r\nSquare\n");
        app.Host.PressKey(Key.V, control: true);
        Assert.Equal("Kell Market Square", field.Text);
        Assert.Equal(field.Text.Length, field.CaretPosition);
    }

    [Fact]
    public void Escape_leaves_the_field_first_and_only_the_next_one_is_the_back_key()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        var watch = new Node("Watch").AddComponent<BackWatch>();
        app.Tap(field.Node.WorldRect.Center);
        app.Host.TypeText("heron");
        // The first Back only takes focus away: the watcher still reads 0 and the text is kept.
        // With no field focused, the second one reaches the watcher as Escape.
        app.Host.Back();
        Assert.False(field.IsFocused);
        Assert.Equal(0, watch.Presses);
        Assert.Equal("heron", field.Text);
        app.Host.Back();
        Assert.Equal(1, watch.Presses);
    }

    [Fact]
    public void A_tap_elsewhere_takes_the_keyboard_away_and_the_clear_button_empties_the_field_keeping_it()
    {
        using var app = new TestApp();
        var field = BuildField(app, out var clear);
        Assert.False(clear.Node.ActiveSelf);
        app.Tap(field.Node.WorldRect.Center);
        app.Host.TypeText("bog");
        Assert.True(clear.Node.ActiveSelf);
        // The clear button is the exception to losing focus on a tap elsewhere: the user can go on
        // typing, as "canal" shows. The button hides itself once the text is empty.
        app.Tap(clear.Node.WorldRect.Center);
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
        Assert.False(clear.Node.ActiveSelf);
        app.Host.TypeText("canal");
        app.Tap(new Vector2(540, 200));
        Assert.False(field.IsFocused);
        Assert.False(app.Runtime.Events.KeyboardCaptured);
        app.Host.TypeText("x");
        Assert.Equal("canal", field.Text);
    }

    [Fact]
    public void A_tap_puts_the_caret_between_the_letters_under_it_a_double_tap_selects_the_word_and_a_drag_selects_a_range()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        field.Text = "The Heron's Rest";
        // Offset 4 is the gap before the H. Two units to its right is still closer to that gap
        // than to the next one.
        app.Tap(TextPoint(field, 4) + new Vector2(2, 0));
        Assert.Equal(4, field.CaretPosition);
        // The pause keeps this tap from being counted together with the two that follow, and the
        // later pause does the same for the drag.
        app.Advance(1f);
        app.Tap(TextPoint(field, 6));
        app.Tap(TextPoint(field, 6));
        // Offset 6 falls inside the word, and the apostrophe counts as part of it.
        Assert.Equal("Heron's", field.SelectedText);
        app.Advance(1f);
        app.Drag(TextPoint(field, 0), TextPoint(field, 9), frames: 6);
        Assert.Equal("The Heron", field.SelectedText);
    }

    [Fact]
    public void The_caret_blinks_only_while_the_field_has_the_keyboard_and_then_rests_drawing_nothing()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        // Uses up the first draw, so that the count below starts from a settled screen.
        app.Render().Dispose();
        // Steps through the given time and counts the frames that ask for a redraw. Rendering
        // after each step clears the request, so one change is not counted again in the next
        // frame.
        int Renders(float seconds)
        {
            int n = 0;
            int frames = (int)(seconds / TestApp.Frame);
            for (int i = 0; i < frames; i++)
            {
                app.Step();
                if (app.Runtime.NeedsRender) n++;
                app.Render().Dispose();
            }
            return n;
        }
        Assert.Equal(0, Renders(2f));
        app.Tap(field.Node.WorldRect.Center);
        app.Host.TypeText("a");
        int blinking = Renders(2f);
        // On and off about twice a second: a redraw per change, not per frame.
        Assert.InRange(blinking, 3, 6);
        // Waits out the idle time with no input, after which the caret must stop asking for
        // redraws although the field still has focus.
        Renders(field.BlinkIdleSeconds);
        Assert.Equal(0, Renders(2f));
        field.Blur();
        // Lets the redraw that removes the caret happen before counting again.
        Renders(0.1f);
        Assert.Equal(0, Renders(2f));
    }

    [Fact]
    public void Typed_letters_do_not_reach_the_screens_shortcuts_while_the_field_has_the_keyboard()
    {
        using var app = new TestApp();
        var field = BuildField(app, out _);
        app.Tap(field.Node.WorldRect.Center);
        bool seen = false;
        // The result is accumulated with |=, so a key seen in any frame stays recorded.
        var probe = new Node("Probe").AddComponent(new Probe(() => seen |= Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.C) || Input.GetKeyDown(Key.Backspace)));
        // The input is queued for a single step, and its order matters: "c", then a space, then
        // Backspace removing that space leaves "c". Handling keys and text separately would give a
        // different result.
        app.Runtime.Input.FeedKeyDown(Key.C);
        app.Runtime.Input.FeedText("c");
        app.Runtime.Input.FeedKeyDown(Key.Space);
        app.Runtime.Input.FeedText(" ");
        app.Runtime.Input.FeedKeyDown(Key.Backspace);
        app.Step();
        Assert.False(seen);
        Assert.Equal("c", field.Text);
        _ = probe;
    }

    private sealed class Probe(Action look) : Component
    {
        protected internal override void Update() => look();
    }
}
