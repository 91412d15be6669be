using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>
/// A one-line text field. A tap gives it the keyboard (see <see cref="EventSystem.Selected"/>) and puts the caret there;
/// typed text, Backspace/Delete, arrows (Shift extends, Ctrl by words), Home/End, Ctrl+A/C/X/V edit it; a drag or a
/// double click selects; Enter submits; Escape gives the keyboard back. The caret blinks only while the field has the
/// keyboard, and stops blinking (staying on) after <see cref="BlinkIdleSeconds"/> without a key, so an idle field
/// asks for no frames.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly TextEditBuffer _buffer = new();
    private Button? _clearButton;
    private double _lastActivity;
    private double _lastPressAt = double.NegativeInfinity;
    private Vector2 _lastPressPixels;
    private bool _dragging;
    private bool _wordSelected;

    public InputField() => Transition = SelectionTransition.None;

    /// <summary>The graphic that draws the line, the selection and the caret.</summary>
    public InputFieldText TextComponent { get; set; } = null!;

    /// <summary>A button that empties the field; it shows only while there is text.</summary>
    public Button? ClearButton
    {
        get => _clearButton;
        set
        {
            _clearButton?.OnClick.RemoveListener(Clear);
            _clearButton = value;
            _clearButton?.OnClick.AddListener(Clear);
            ShowClearButton();
        }
    }

    /// <summary>Half a blink: seconds the caret stays on, then off.</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    /// <summary>After this long without a key or a tap the caret stops blinking and stays on.</summary>
    public float BlinkIdleSeconds { get; set; } = 5f;

    /// <summary>Seconds within which a second press at the same place is a double click.</summary>
    public float DoubleClickSeconds { get; set; } = 0.4f;

    /// <summary>At most this many letters (0: no limit).</summary>
    public int CharacterLimit { get => _buffer.CharacterLimit; set => _buffer.CharacterLimit = value; }

    /// <summary>The text changed (by the visitor or by code); carries the new text.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter was pressed; carries the text.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The field got (true) or lost (false) the keyboard.</summary>
    public UIEvent<bool> OnFocusChanged { get; } = new();

    public string Text
    {
        get => _buffer.Text;
        set
        {
            var before = _buffer.Text;
            _buffer.SetText(value ?? "");
            Changed(before);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _buffer.SetText(value ?? "");
        Refresh();
    }

    public string Placeholder
    {
        get => TextComponent?.Placeholder ?? "";
        set { if (TextComponent != null) TextComponent.Placeholder = value; }
    }

    public int CaretPosition => _buffer.Caret;

    public int SelectionAnchor => _buffer.Anchor;

    public string SelectedText => _buffer.SelectedText;

    /// <summary>Whether the field has the keyboard.</summary>
    public bool IsFocused => IsSelected;

    public override bool TakesTyping => true;

    /// <summary>Selects a range (anchor to caret) in UTF-16 offsets; they snap to whole letters.</summary>
    public void SetSelection(int anchor, int caret)
    {
        _buffer.Select(anchor, caret);
        Touch();
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus() => Select();

    /// <summary>Takes the keyboard from the field (when it has it).</summary>
    public void Blur()
    {
        if (IsSelected) Runtime.Current.Events.SetSelected(null);
    }

    /// <summary>Empties the field (the clear button's action); the field keeps the keyboard when it had it.</summary>
    public void Clear() => Text = "";

    protected internal override void Awake()
    {
        base.Awake();
        TextComponent ??= Node.GetComponentInChildren<InputFieldText>(true)!;
        if (TextComponent == null) throw new InvalidOperationException($"Text field '{Node.Name}' has no InputFieldText under it.");
        Refresh();
    }

    protected internal override void OnSelect()
    {
        Touch();
        OnFocusChanged.Invoke(true);
    }

    protected internal override void OnDeselect()
    {
        _dragging = false;
        Refresh();
        OnFocusChanged.Invoke(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Refresh();
    }

    // ---- keyboard ----

    protected internal override void OnUpdateSelected()
    {
        foreach (var s in Input.KeyStrokes)
        {
            if (!IsSelected) break;
            if (s.IsText)
            {
                Edit(() => _buffer.Insert(s.Text!));
                continue;
            }
            if (HandleKey(s)) Input.UseKeyDown(s.Key);
        }
        // Typed letters arrive as keys too (C, A, Space…): the field has them, not the screen's shortcuts.
        foreach (var k in TypingKeys) if (Input.GetKeyDown(k)) Input.UseKeyDown(k);
    }

    private static readonly Key[] TypingKeys = [Key.Space, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.A, Key.C, Key.V, Key.X, Key.Enter];

    private bool HandleKey(KeyStroke s)
    {
        switch (s.Key)
        {
            case Key.Backspace: Edit(() => _buffer.DeleteBackward(s.Control)); return true;
            case Key.Delete: Edit(() => _buffer.DeleteForward(s.Control)); return true;
            case Key.Left: _buffer.MoveLeft(s.Shift, s.Control); Touch(); return true;
            case Key.Right: _buffer.MoveRight(s.Shift, s.Control); Touch(); return true;
            case Key.Home: _buffer.MoveHome(s.Shift); Touch(); return true;
            case Key.End: _buffer.MoveEnd(s.Shift); Touch(); return true;
            case Key.A when s.Control: _buffer.SelectAll(); Touch(); return true;
            case Key.C when s.Control: Copy(); return true;
            case Key.X when s.Control:
                if (_buffer.HasSelection)
                {
                    Copy();
                    Edit(() => _buffer.DeleteSelection());
                }
                return true;
            case Key.V when s.Control: Paste(); return true;
            case Key.Enter:
                OnSubmit.Invoke(Text);
                return true;
            case Key.Escape:
                // Escape leaves the field first; the next one is the screen's back.
                Blur();
                return true;
            default:
                return false;
        }
    }

    private void Copy()
    {
        if (_buffer.HasSelection) Clipboard.Current.SetText(_buffer.SelectedText);
        Touch();
    }

    /// <summary>Pastes the clipboard at the caret (over the selection), as one line.</summary>
    public void Paste()
    {
        string text;
        try { text = Clipboard.Current.GetText() ?? ""; }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning("The clipboard could not be read (" + e.Message + ").");
            return;
        }
        Edit(() => _buffer.Insert(text));
    }

    private void Edit(Func<bool> change)
    {
        var before = _buffer.Text;
        change();
        Changed(before);
    }

    private void Changed(string before)
    {
        Touch();
        ShowClearButton();
        if (before != _buffer.Text) OnValueChanged.Invoke(_buffer.Text);
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // A press on the clear button is the button's.
        if (_clearButton != null && e.PressTarget != null && e.PressTarget.IsChildOf(_clearButton.Node)) return;
        double now = Time.UnscaledTime;
        bool twice = now - _lastPressAt <= DoubleClickSeconds && Vector2.Distance(e.Position, _lastPressPixels) <= 24 * Runtime.Current.UiScale;
        _lastPressAt = twice ? double.NegativeInfinity : now;
        _lastPressPixels = e.Position;
        if (!IsSelected) Focus();
        int at = OffsetAt(e.CanvasPosition);
        _wordSelected = twice;
        if (twice) _buffer.SelectWordAt(at);
        else _buffer.MoveTo(at, Input.GetKey(Key.Shift));
        Touch();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = IsSelected && !_wordSelected;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _buffer.MoveTo(OffsetAt(e.CanvasPosition), extend: true);
        Touch();
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    private int OffsetAt(Vector2 rootPoint)
    {
        var local = TextComponent.Node.RootToLocal(rootPoint);
        return TextComponent.OffsetAt(local.X);
    }

    // ---- caret ----

    // Any key or tap restarts the blink with the caret on.
    private void Touch()
    {
        _lastActivity = Time.UnscaledTime;
        Refresh();
    }

    protected internal override void Update()
    {
        if (!IsSelected) return;
        Refresh();
        // The caret turns with time alone: an idle host is asked for the frame of its next turn.
        double idle = Time.UnscaledTime - _lastActivity;
        if (CaretBlinkSeconds > 0 && idle < BlinkIdleSeconds) Runtime.Current.WakeWithin(CaretBlinkSeconds - idle % CaretBlinkSeconds);
    }

    private bool CaretOn()
    {
        if (!IsSelected || !IsActiveAndEnabled) return false;
        double idle = Time.UnscaledTime - _lastActivity;
        if (idle >= BlinkIdleSeconds || CaretBlinkSeconds <= 0) return true;
        return (long)(idle / CaretBlinkSeconds) % 2 == 0;
    }

    private void Refresh()
    {
        if (TextComponent == null) return;
        TextComponent.Content = _buffer.Text;
        bool focused = IsSelected;
        TextComponent.SetCaret(_buffer.Caret, focused ? _buffer.SelectionStart : 0, focused ? _buffer.SelectionEnd : 0, CaretOn());
    }

    private void ShowClearButton()
    {
        if (_clearButton != null && !_clearButton.IsDestroyed) _clearButton.Node.SetActive(_buffer.Text.Length > 0);
    }
}
