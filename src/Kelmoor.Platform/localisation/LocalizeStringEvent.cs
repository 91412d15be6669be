namespace Kelmoor.Platform;

/// <summary>Keeps a widget's text in the selected locale: hands the entry to <see cref="OnUpdateString"/> now and after each locale change.</summary>
public sealed class LocalizeStringEvent : Component
{
    private string _key = "";
    private object[] _arguments = Array.Empty<object>();

    public string Table { get; set; } = "UI_Text";

    /// <summary>The entry's key; changing it refreshes the text.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value;
            RefreshString();
        }
    }

    /// <summary>Values for {0}, {1}, … in the entry.</summary>
    public object[] Arguments
    {
        get => _arguments;
        set
        {
            _arguments = value;
            RefreshString();
        }
    }

    /// <summary>Receives the localised text (usually sets a text widget).</summary>
    public Action<string>? OnUpdateString { get; set; }

    protected internal override void OnEnable()
    {
        Localization.SelectedLocaleChanged += OnLocaleChanged;
        if (Localization.IsInitialized) RefreshString();
        else RefreshWhenReady().Forget("LocalizeStringEvent.RefreshWhenReady");
    }

    protected internal override void OnDisable() => Localization.SelectedLocaleChanged -= OnLocaleChanged;

    private async Task RefreshWhenReady()
    {
        await Localization.InitializationOperation;
        if (IsActiveAndEnabled) RefreshString();
    }

    private void OnLocaleChanged(Locale _) => RefreshString();

    /// <summary>Looks the entry up again and hands it on.</summary>
    public void RefreshString()
    {
        if (!IsAttached || string.IsNullOrEmpty(_key) || !Localization.IsInitialized) return;
        var text = _arguments.Length == 0
            ? Localization.GetLocalizedString(Table, _key)
            : Localization.GetLocalizedString(Table, _key, _arguments);
        OnUpdateString?.Invoke(text);
    }
}
