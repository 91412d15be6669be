using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>Fills a language drop-down once, from the first language-list notification.</summary>
public class LanguageSelection : Component
{
    public Dropdown dropdown = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += Init;

    protected override void OnDisable() => Events.WebRequestCompleted -= Init;

    public void Init(API_TYPE type, string? data)
    {
        // One notification, of whatever kind, ends the listening.
        Events.WebRequestCompleted -= Init;
        if (type != API_TYPE.API_MULTI_LANGUAGE) return;
        var loader = ApiHandler.instance;
        if (loader == null || loader.IsDestroyed) return;
        LanguageOptions.Fill(dropdown, loader.data.multiLanguages);
    }
}
