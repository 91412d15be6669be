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
}

/// <summary>Input fed by the host between frames and read by the frame.</summary>
public sealed class InputState
{
    private readonly Runtime _runtime;
    private readonly Queue<(InputKind Kind, Vector2 Pos, Key Key, float Value)> _queue = new();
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

    public bool HasActivePointer => PointerDown || _queue.Count > 0;

    // Host-facing feed. Pixel positions have the origin at the top left, as windows report them.
    public void FeedPointerMove(float x, float y) => Enqueue(InputKind.PointerMove, x, y);

    public void FeedPointerDown(float x, float y) => Enqueue(InputKind.PointerDown, x, y);

    public void FeedPointerUp(float x, float y) => Enqueue(InputKind.PointerUp, x, y);

    public void FeedWheel(float x, float y, float delta)
    {
        _queue.Enqueue((InputKind.Wheel, ToBottomLeft(x, y), Key.None, delta));
        _runtime.RequestWake();
    }

    public void FeedKeyDown(Key key)
    {
        _queue.Enqueue((InputKind.KeyDown, default, key, 0));
        _runtime.RequestWake();
    }

    public void FeedKeyUp(Key key)
    {
        _queue.Enqueue((InputKind.KeyUp, default, key, 0));
        _runtime.RequestWake();
    }

    private void Enqueue(InputKind kind, float x, float y)
    {
        _queue.Enqueue((kind, ToBottomLeft(x, y), Key.None, 0));
        _runtime.RequestWake();
    }

    private Vector2 ToBottomLeft(float x, float y) => new(x, _runtime.DisplayState.Height - y);

    internal void BeginFrame()
    {
        PointerEvents.Clear();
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
    }

    internal void EndFrame()
    {
        KeysDown.Clear();
        KeysUp.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        WheelThisFrame = 0;
    }
}
