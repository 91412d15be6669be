using System.Numerics;

namespace Kelmoor.Platform;

public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F12,
    C,
    Delete,
    Home,
    End,
    A,
    V,
    X,

    /// <summary>Either shift key.</summary>
    Shift,

    /// <summary>Either control key.</summary>
    Control,
    PageUp,
    PageDown,
}

/// <summary>One key press or one piece of typed text, in the order the visitor made them, with the modifiers held at that moment.</summary>
public readonly record struct KeyStroke(Key Key, string? Text, bool Shift, bool Control)
{
    public bool IsText => Text != null;
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger: positions in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keyboard, pointer and one-finger touch state for the current frame.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static bool GetKeyDown(Key key) => S.KeysDown.Contains(key);

    /// <summary>Takes this frame's press of the key, so handlers later in the frame do not see it.</summary>
    public static void UseKeyDown(Key key) => S.KeysDown.Remove(key);

    public static bool GetKey(Key key) => S.KeysHeld.Contains(key);

    public static bool GetKeyUp(Key key) => S.KeysUp.Contains(key);

    public static int TouchCount => S.TouchActive ? 1 : 0;

    public static Touch GetTouch(int index) =>
        index == 0 && S.TouchActive ? S.CurrentTouch : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public static Vector2 MousePosition => S.PointerPixels;

    public static bool GetMouseButton(int button) => button == 0 && S.PointerDown;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;

    /// <summary>Wheel movement of this frame (positive is away from the user).</summary>
    public static float ScrollDelta => S.WheelThisFrame;

    /// <summary>The text typed this frame (letters as the keyboard layout makes them; no control characters).</summary>
    public static string InputString => S.TypedThisFrame;

    /// <summary>This frame's key presses (held-key repeats included) and typed text, in order.</summary>
    public static IReadOnlyList<KeyStroke> KeyStrokes => S.Strokes;
}

/// <summary>What the host fed: a pointer move, press or release, a wheel turn, a key going down or up.</summary>
internal enum InputKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    KeyRepeat,
    Text,
}

/// <summary>Input fed by the host between frames and read by the frame.</summary>
public sealed class InputState
{
    private readonly Runtime _runtime;
    private readonly Queue<(InputKind Kind, Vector2 Pos, Key Key, float Value, string? Text)> _queue = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _lastTouchPos;

    internal InputState(Runtime runtime) => _runtime = runtime;

    internal HashSet<Key> KeysDown { get; } = new();
    internal HashSet<Key> KeysUp { get; } = new();
    internal HashSet<Key> KeysHeld { get; } = new();
    internal bool PointerDown { get; private set; }
    internal bool PointerPressedThisFrame { get; private set; }
    internal bool PointerReleasedThisFrame { get; private set; }
    internal Vector2 PointerPixels { get; private set; }
    internal float WheelThisFrame { get; private set; }
    internal bool TouchActive { get; private set; }
    internal Touch CurrentTouch { get; private set; }

    /// <summary>Pointer events of this frame, in order, for the event system.</summary>
    internal List<(InputKind Kind, Vector2 Pixels)> PointerEvents { get; } = new();

    internal List<KeyStroke> Strokes { get; } = new();

    internal string TypedThisFrame { get; private set; } = "";

    public bool HasActivePointer => PointerDown || _queue.Count > 0;

    // Host-facing feed. Pixel positions have the origin at the top left, as windows report them.
    public void FeedPointerMove(float x, float y) => Enqueue(InputKind.PointerMove, x, y);

    public void FeedPointerDown(float x, float y) => Enqueue(InputKind.PointerDown, x, y);

    public void FeedPointerUp(float x, float y) => Enqueue(InputKind.PointerUp, x, y);

    public void FeedWheel(float x, float y, float delta)
    {
        _queue.Enqueue((InputKind.Wheel, ToBottomLeft(x, y), Key.None, delta, null));
        _runtime.RequestWake();
    }

    public void FeedKeyDown(Key key)
    {
        _queue.Enqueue((InputKind.KeyDown, default, key, 0, null));
        _runtime.RequestWake();
    }

    public void FeedKeyUp(Key key)
    {
        _queue.Enqueue((InputKind.KeyUp, default, key, 0, null));
        _runtime.RequestWake();
    }

    /// <summary>A held key repeating: a press for this frame's handlers, while the key stays held.</summary>
    public void FeedKeyRepeat(Key key)
    {
        _queue.Enqueue((InputKind.KeyRepeat, default, key, 0, null));
        _runtime.RequestWake();
    }

    /// <summary>Typed text (one character or a whole string, as an input method would send it).</summary>
    public void FeedText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _queue.Enqueue((InputKind.Text, default, Key.None, 0, text));
        _runtime.RequestWake();
    }

    /// <summary>One typed character by its Unicode code point; anything that is not a character is ignored.</summary>
    public void FeedCodepoint(int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF || codepoint == 0x7F) return;
        FeedText(char.ConvertFromUtf32(codepoint));
    }

    private void Enqueue(InputKind kind, float x, float y)
    {
        _queue.Enqueue((kind, ToBottomLeft(x, y), Key.None, 0, null));
        _runtime.RequestWake();
    }

    private Vector2 ToBottomLeft(float x, float y) => new(x, _runtime.DisplayState.Height - y);

    internal void BeginFrame()
    {
        PointerEvents.Clear();
        Strokes.Clear();
        _typed.Clear();
        bool moved = false;
        TouchPhase? phase = null;
        // A press and release in one frame still reach the handlers as separate events.
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case InputKind.PointerMove:
                    if (e.Pos != PointerPixels) moved = true;
                    PointerPixels = e.Pos;
                    PointerEvents.Add((e.Kind, e.Pos));
                    break;
                case InputKind.PointerDown:
                    PointerPixels = e.Pos;
                    PointerDown = true;
                    PointerPressedThisFrame = true;
                    phase = TouchPhase.Began;
                    _lastTouchPos = e.Pos;
                    PointerEvents.Add((e.Kind, e.Pos));
                    break;
                case InputKind.PointerUp:
                    PointerPixels = e.Pos;
                    PointerDown = false;
                    PointerReleasedThisFrame = true;
                    phase = TouchPhase.Ended;
                    PointerEvents.Add((e.Kind, e.Pos));
                    break;
                case InputKind.Wheel:
                    WheelThisFrame += e.Value;
                    PointerEvents.Add((e.Kind, e.Pos));
                    break;
                case InputKind.KeyDown:
                    KeysDown.Add(e.Key);
                    KeysHeld.Add(e.Key);
                    Strokes.Add(Stroke(e.Key, null));
                    break;
                case InputKind.KeyRepeat:
                    KeysDown.Add(e.Key);
                    Strokes.Add(Stroke(e.Key, null));
                    break;
                case InputKind.Text:
                    _typed.Append(e.Text);
                    Strokes.Add(Stroke(Key.None, e.Text));
                    break;
                case InputKind.KeyUp:
                    KeysUp.Add(e.Key);
                    KeysHeld.Remove(e.Key);
                    break;
            }
        }
        if (phase == TouchPhase.Began || phase == TouchPhase.Ended)
        {
            TouchActive = true;
            CurrentTouch = new Touch(0, PointerPixels, PointerPixels - (phase == TouchPhase.Began ? PointerPixels : _lastTouchPos), phase.Value);
        }
        else if (PointerDown)
        {
            TouchActive = true;
            CurrentTouch = new Touch(0, PointerPixels, PointerPixels - _lastTouchPos, moved ? TouchPhase.Moved : TouchPhase.Stationary);
        }
        else
        {
            TouchActive = false;
        }
        _lastTouchPos = PointerPixels;
        TypedThisFrame = _typed.ToString();
    }

    private KeyStroke Stroke(Key key, string? text) => new(key, text, KeysHeld.Contains(Key.Shift), KeysHeld.Contains(Key.Control));

    internal void EndFrame()
    {
        KeysDown.Clear();
        KeysUp.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        WheelThisFrame = 0;
        Strokes.Clear();
        TypedThisFrame = "";
    }
}
