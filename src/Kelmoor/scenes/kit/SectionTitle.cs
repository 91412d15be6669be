using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Scenes.Kit;

/// <summary>
/// Keeps a section's name on its one source wherever it shows (menu entry, header, stand-in): the server's menu title
/// when the menu list has one for the section, else the section's "UI_Text" entry in the current locale.
/// </summary>
public sealed class SectionTitle : Component
{
    /// <summary>The sections the server's menu list names, by position in that list.</summary>
    private static readonly string[] MenuKeys = ["Trails", "Upcoming_Events", "Local_Links", "Menu_About_Us"];

    public Text text = null!;
    public string key = "";
    public int menuIndex = -1;

    /// <summary>Position in the server's menu list of the section whose "UI_Text" entry this is; -1 when the server names it not.</summary>
    public static int MenuIndexOf(string key) => Array.IndexOf(MenuKeys, key);

    /// <summary>The server's title of a menu position, when the menu list has one.</summary>
    public static string? ServerTitle(int menuIndex)
    {
        var loader = ApiHandler.instance;
        if (menuIndex < 0 || loader == null || loader.IsDestroyed) return null;
        var menu = loader.data.menuList;
        return menu != null && menuIndex < menu.Count && !string.IsNullOrEmpty(menu[menuIndex].title) ? menu[menuIndex].title : null;
    }

    protected override void OnEnable()
    {
        Events.WebRequestCompleted += Arrived;
        Localization.SelectedLocaleChanged += LocaleChanged;
        Refresh();
        // Made before the string tables are in (the "App" scene started directly), the title takes its entry when they come.
        if (!Localization.IsInitialized) RefreshWhenTablesAreIn().Forget("SectionTitle.RefreshWhenTablesAreIn");
    }

    protected override void OnDisable()
    {
        Events.WebRequestCompleted -= Arrived;
        Localization.SelectedLocaleChanged -= LocaleChanged;
    }

    private async Task RefreshWhenTablesAreIn()
    {
        await Localization.InitializationOperation;
        if (IsActiveAndEnabled) Refresh();
    }

    private void LocaleChanged(Locale _) => Refresh();

    private void Arrived(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_MENU) Refresh();
    }

    public void Refresh()
    {
        var title = ServerTitle(menuIndex) ?? (Localization.IsInitialized ? Localization.GetLocalizedString(Ui.Table, key) : null);
        if (title != null) text.Content = title;
    }
}
