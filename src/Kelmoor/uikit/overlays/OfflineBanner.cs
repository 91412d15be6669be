using System.Globalization;
using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>A quiet band that says the guide runs from the content of an earlier day; shown while the loader is offline.</summary>
public class OfflineBanner : Component
{
    public Text txtMsg = null!;
    private Canvas _canvas = null!;
    private ApiHandler? _loader;

    protected override void Awake() => _canvas = Node.GetComponent<Canvas>()!;

    protected override void Start()
    {
        _loader = ApiHandler.instance;
        if (_loader != null && !_loader.IsDestroyed) _loader.OfflineChanged += Refresh;
        Localization.SelectedLocaleChanged += OnLocaleChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_loader != null) _loader.OfflineChanged -= Refresh;
        Localization.SelectedLocaleChanged -= OnLocaleChanged;
    }

    private void OnLocaleChanged(Locale _) => Refresh();

    private void Refresh()
    {
        var since = _loader is { IsDestroyed: false, IsOffline: true } l ? l.OfflineSince : null;
        if (since != null) txtMsg.Content = Text(since.Value);
        _canvas.Enabled = since != null;
    }

    /// <summary>"Offline — guide from 12 May, 14:20" in the selected language, the date and time in its culture and the local time zone.</summary>
    public static string Text(DateTimeOffset since)
    {
        var culture = Culture(Localization.SelectedLocale?.Code);
        var format = culture.DateTimeFormat;
        var when = since.ToLocalTime().ToString(format.MonthDayPattern + ", " + format.ShortTimePattern, culture);
        return string.Format(culture, ApiHandler.UIText("Offline_Banner", "Offline — guide from {0}"), when);
    }

    private static CultureInfo Culture(string? code) => UICulture.Of(code);
}
