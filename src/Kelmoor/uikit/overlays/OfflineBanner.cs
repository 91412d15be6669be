using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>A quiet band that says the guide runs from the content of an earlier day; shown while the loader is offline.</summary>
public class OfflineBanner : Component
{
    public Text txtMsg = null!;
    private Canvas _canvas = null!;
    private IOfflineState? _loader;

    protected override void Awake() => _canvas = Node.GetComponent<Canvas>()!;

    protected override void Start()
    {
        _loader = Runtime.Current.Get<IOfflineState>();
        if (_loader is not null and not Component { IsDestroyed: true }) _loader.OfflineChanged += Refresh;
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
        var since = _loader is { IsOffline: true } l and not Component { IsDestroyed: true } ? l.OfflineSince : null;
        if (since != null) txtMsg.Content = Text(since.Value);
        _canvas.Enabled = since != null;
    }

    /// <summary>"Offline — guide from 12 May, 14:20" in the selected language, the date and time in its culture and the local time zone.</summary>
    public static string Text(DateTimeOffset since)
    {
        var culture = Culture(Localization.SelectedLocale?.Code);
        var format = culture.DateTimeFormat;
        var when = since.ToLocalTime().ToString(format.MonthDayPattern + ", " + format.ShortTimePattern, culture);
        return string.Format(culture, UITextTables.TextOr("Offline_Banner", "Offline — guide from {0}"), when);
    }

    private static CultureInfo Culture(string? code) => UICulture.Of(code);
}
