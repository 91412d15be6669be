using System.Numerics;
using Raylib_cs;

namespace Kelmoor.Platform.Desktop;

// The mouse acts as one finger; Escape and the mouse's back buttons are the back key.
public sealed partial class DesktopHost
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftControl, Key.Control),
        (KeyboardKey.RightControl, Key.Control),
    ];

    // Keys that repeat while held, as editing a text wants and a list scrolling on while an arrow is held.
    private static readonly (KeyboardKey Raylib, Key Key)[] RepeatingKeys =
    [
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Tab, Key.Tab),
    ];

    private static readonly Dictionary<int, Key> KeyByCode = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    // Keys that went down and have not yet been seen up.
    private readonly HashSet<Key> _keysDown = new();

    // X11 reports the thumb buttons as "side" and "extra"; some mice report "back".
    private static readonly MouseButton[] BackButtons = [MouseButton.Side, MouseButton.Back];

    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Turns what the last poll saw into runtime input; true when anything arrived.</summary>
    private bool ReadInput()
    {
        var input = Runtime.Input;
        bool any = false;

        var m = MousePixels();
        if (!float.IsNaN(_lastMouse.X) && m != _lastMouse)
        {
            input.FeedPointerMove(m.X, m.Y);
            any = true;
        }
        _lastMouse = m;
        if (_x11 is { HasButtons: true } x11)
        {
            // Every press and release in the order they happened, so a quick click (a touchpad tap) is not lost.
            while (x11.TryTakeButton(out var b))
            {
                var at = new Vector2(b.X, b.Y);
                if (at != m) input.FeedPointerMove(at.X, at.Y);
                if (b.Down) input.FeedPointerDown(at.X, at.Y);
                else input.FeedPointerUp(at.X, at.Y);
                any = true;
            }
        }
        else
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (pressed) input.FeedPointerDown(m.X, m.Y);
            if (released) input.FeedPointerUp(m.X, m.Y);
            any |= pressed || released;
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.FeedWheel(m.X, m.Y, wheel);
            any = true;
        }

        // Every press since the last poll comes from the library's queue, so one pressed and released between two polls
        // (a quick tap of a key while the host idles) still arrives, followed by its release.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeyByCode.TryGetValue(code, out var k)) continue;
            input.FeedKeyDown(k);
            _keysDown.Add(k);
            any = true;
        }
        foreach (var k in _keysDown.ToArray())
        {
            if (Keys.Any(x => x.Key == k && Raylib.IsKeyDown(x.Raylib))) continue;
            input.FeedKeyUp(k);
            _keysDown.Remove(k);
            any = true;
        }
        foreach (var (rk, k) in RepeatingKeys)
        {
            if (Raylib.IsKeyPressedRepeat(rk)) { input.FeedKeyRepeat(k); any = true; }
        }
        // Letters as the keyboard layout makes them; the window's queue is emptied by every poll, so it is read after each one.
        for (int cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            input.FeedCodepoint(cp);
            any = true;
        }
        foreach (var b in BackButtons)
        {
            if (Raylib.IsMouseButtonPressed(b)) { input.FeedKeyDown(Key.Escape); any = true; }
            if (Raylib.IsMouseButtonReleased(b)) { input.FeedKeyUp(Key.Escape); any = true; }
        }
        return any;
    }

    /// <summary>The mouse in window pixels (top left origin), which may differ from screen units on scaled displays.</summary>
    private static Vector2 MousePixels()
    {
        var p = Raylib.GetMousePosition();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return p;
        return new Vector2(p.X * Raylib.GetRenderWidth() / sw, p.Y * Raylib.GetRenderHeight() / sh);
    }
}
