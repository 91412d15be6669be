using System.Numerics;
using System.Text.RegularExpressions;

namespace Kelmoor.Platform;

// Visitor gestures: each ends with the frames that deliver it, so the caller sees its effect.
public sealed partial class HeadlessHost
{
    /// <summary>Presses and releases one finger at a root design point (Y up).</summary>
    public void Tap(Vector2 designPoint)
    {
        var (x, y) = ToWindowPixels(designPoint);
        Runtime.Input.FeedPointerMove(x, y);
        Runtime.Input.FeedPointerDown(x, y);
        Step();
        Runtime.Input.FeedPointerUp(x, y);
        Step();
    }

    /// <summary>Taps at a point given in percent of the app's area, from the top-left corner.</summary>
    public void TapPercent(float xPercent, float yPercent) => Tap(PercentToDesign(xPercent, yPercent));

    /// <summary>A point given in percent of the screen from the top-left corner, as a root design point (Y up).</summary>
    public Vector2 PercentToDesign(float xPercent, float yPercent)
    {
        var r = Runtime.RootRect;
        return new Vector2(r.X + r.Width * xPercent / 100f, r.Y + r.Height * (1f - yPercent / 100f));
    }

    /// <summary>Taps the centre of the front-most visible text matching the whole pattern; false when none is visible.</summary>
    public bool TapText(string pattern) => TapText(ScreenTexts.WholeText(pattern));

    public bool TapText(Regex wholeText)
    {
        var t = ScreenTexts.Find(Runtime, wholeText);
        if (t == null) return false;
        Tap(t.Center);
        return true;
    }

    /// <summary>Presses at one design point, moves to another over the given app time, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f)
    {
        int frames = Math.Max(2, (int)Math.Ceiling(seconds / FrameSeconds - 1e-3));
        var (x0, y0) = ToWindowPixels(from);
        Runtime.Input.FeedPointerMove(x0, y0);
        Runtime.Input.FeedPointerDown(x0, y0);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            var (x, y) = ToWindowPixels(Vector2.Lerp(from, to, i / (float)frames));
            Runtime.Input.FeedPointerMove(x, y);
            Step();
        }
        var (x1, y1) = ToWindowPixels(to);
        Runtime.Input.FeedPointerUp(x1, y1);
        Step();
    }

    /// <summary>A quick drag, as a flick of the finger.</summary>
    public void Swipe(Vector2 from, Vector2 to, float seconds = 0.15f) => Drag(from, to, seconds);

    /// <summary>The back key: Escape down, then up.</summary>
    public void Back()
    {
        Runtime.Input.FeedKeyDown(Key.Escape);
        Step();
        Runtime.Input.FeedKeyUp(Key.Escape);
        Step();
    }

    /// <summary>Types text as a keyboard would (into the field that has the keyboard), in one frame.</summary>
    public void TypeText(string text)
    {
        Runtime.Input.FeedText(text);
        Step();
    }

    /// <summary>Presses and releases a key, with Shift and Control held around it when asked.</summary>
    public void PressKey(Key key, bool shift = false, bool control = false)
    {
        if (shift) Runtime.Input.FeedKeyDown(Key.Shift);
        if (control) Runtime.Input.FeedKeyDown(Key.Control);
        Runtime.Input.FeedKeyDown(key);
        Step();
        Runtime.Input.FeedKeyUp(key);
        if (control) Runtime.Input.FeedKeyUp(Key.Control);
        if (shift) Runtime.Input.FeedKeyUp(Key.Shift);
        Step();
    }

    /// <summary>Root design point (Y up) to window pixels (origin top left), as a window reports the pointer.</summary>
    public (float X, float Y) ToWindowPixels(Vector2 designPoint)
    {
        float s = Runtime.UiScale;
        return (designPoint.X * s, Runtime.DisplayState.Height - designPoint.Y * s);
    }
}
