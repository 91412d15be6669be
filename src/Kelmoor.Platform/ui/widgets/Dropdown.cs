using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>A control showing the chosen option; a tap opens the option list over the app, a choice or a tap outside closes it.</summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>One choice: its text and an optional picture.</summary>
    public sealed class OptionData
    {
        public OptionData() { }

        public OptionData(string text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }

        public string Text { get; set; } = "";

        public Sprite? Image { get; set; }
    }

    private int _value;
    private Node? _list;

    public List<OptionData> Options { get; } = new();

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one row of the list, in design units.</summary>
    public float ItemHeight { get; set; } = 120f;

    /// <summary>The list scrolls beyond this height.</summary>
    public float ListMaxHeight { get; set; } = 720f;

    public float ItemFontSize { get; set; } = 40f;

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = Platform.Text.DefaultColor;

    /// <summary>Background of the row of the chosen option.</summary>
    public Color SelectedItemColor { get; set; } = Color.FromHex("E2DED6");

    public float ListCornerRadius { get; set; } = 24f;

    /// <summary>The list's drop shadow; none unless the app's look gives one.</summary>
    public Shadow? ListShadow { get; set; }

    public bool IsExpanded => _list != null && !_list.IsDestroyed;

    /// <summary>The chosen option's index; setting it raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (_value == value && Options.Count > 0)
        {
            RefreshShownValue();
            return;
        }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Puts the chosen option's text and picture into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText.Content = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the option list over everything else.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        var root = new Node("Dropdown List");
        root.Stretch();
        root.AddComponent(new Canvas { SortOrder = 30000 });
        root.AddComponent<HitTester>();
        _list = root;

        var blocker = new Node("Blocker", root).Stretch();
        blocker.AddComponent(new Image { Color = Color.Clear });
        blocker.AddComponent(new Button { Transition = SelectionTransition.None }).OnClick.AddListener(Hide);

        // Under the control when there is room, else above it.
        var own = Node.WorldRect;
        var screen = Runtime.Current.RootRect;
        float height = Math.Min(Options.Count * ItemHeight, ListMaxHeight);
        bool below = own.YMin - height >= screen.YMin || own.YMin - screen.YMin >= screen.YMax - own.YMax;
        float top = below ? own.YMin : own.YMax + height;
        top = Math.Clamp(top, screen.YMin + height, screen.YMax);
        // Placed from the root area's corner, which is not the window's in a wide window.
        var panel = new Node("List", root).Place(Vector2.Zero, new Vector2(0, 1), new Vector2(own.XMin - screen.X, top - screen.Y), new Vector2(own.Width, height));
        panel.AddComponent(new Image { Color = ListColor, CornerRadius = ListCornerRadius, Shadow = ListShadow });
        var viewport = new Node("Viewport", panel).Stretch();
        viewport.AddComponent(new RectMask2D { CornerRadius = ListCornerRadius });
        var content = new Node("Content", viewport).Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, Options.Count * ItemHeight));
        content.AnchorMax = new Vector2(1, 1);
        var scroll = panel.AddComponent(new ScrollRect { Horizontal = false, Vertical = true, MovementType = MovementType.Clamped });
        scroll.Viewport = viewport;
        scroll.Content = content;

        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var option = Options[i];
            var item = new Node($"Item {i}: {option.Text}", content);
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            item.SizeDelta = new Vector2(0, ItemHeight);
            item.AddComponent(new Image { Color = i == _value ? SelectedItemColor : Color.Clear });
            item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            float x = 36;
            if (option.Image != null)
            {
                var pic = new Node("Image", item).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(ItemHeight * 0.6f, ItemHeight * 0.6f));
                pic.AddComponent(new Image { Sprite = option.Image, PreserveAspect = true, RaycastTarget = false });
                x += ItemHeight * 0.6f + 24;
            }
            var label = new Node("Text", item).Stretch(x, 0, 36, 0);
            label.AddComponent(new Text
            {
                Content = option.Text,
                FontSize = ItemFontSize,
                Color = ItemTextColor,
                Alignment = TextAnchor.MiddleLeft,
                WrapMode = TextWrapMode.Overflow,
                Overflow = TextOverflow.Ellipsis,
                RaycastTarget = false,
            });
        }
        float chosenTop = _value * ItemHeight;
        if (chosenTop + ItemHeight > height) content.AnchoredPosition = new Vector2(0, Math.Min(chosenTop, Options.Count * ItemHeight - height));
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        if (_list == null) return;
        var list = _list;
        _list = null;
        if (!list.IsDestroyed) list.Destroy();
    }

    // The open list is the topmost thing on screen: the back key closes it and goes no further.
    protected internal override void Update()
    {
        if (IsExpanded && Input.GetKeyDown(Key.Escape))
        {
            Input.UseKeyDown(Key.Escape);
            Hide();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();
}
