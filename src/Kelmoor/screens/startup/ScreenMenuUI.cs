/*
 * Runs the side menu as a loop between the shared store in ApiHandler and the screen controller.
 * Start fills the titles and hides empty entries from what the store holds, and each later list
 * reaches the same two methods through the WebRequestCompleted event. Showing the menu recomputes
 * the highlight from the controller's current screen. The Open... methods funnel into one private
 * Open, which waits, closes the menu and switches screens, with optional steps before and after
 * the switch for requesting content.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The side menu: slides over the current screen, marks that screen's entry, and opens content screens.</summary>
public class ScreenMenuUI : UIScreenView
{
    public List<Text> MenuTexts = new();
    public Node? menuCeilPrefab;
    public Node? menuListParent;
    public ToggleGroup? toggleGroup;
    /// <summary>
    /// Used only when toggleGroup is missing: ClearHighlight then switches these off one by one.
    /// </summary>
    public List<Toggle> trailsToggles = new();
    public Toggle? digitalTrail;
    public Toggle? localLinks;
    public Toggle? upcomingEvetns;
    public Toggle? villageDiscount;
    public Toggle? aboutUs;
    public Toggle? aboutThisApp;
    public Toggle? shareWithOthers;
    public LogoAnimation? logoAnimation;
    /// <summary>
    /// Order matters: 0 trail list, 1 local links, 2 upcoming events, 3 about us, 4 about this app,
    /// 5 share. The highlight code addresses these labels by index.
    /// </summary>
    public List<Text> labelTextList = new();
    public float delay = 0.2f;

    /// <summary>Section headings and the entries under each; a heading shows only while one of its entries does.</summary>
    public List<(Node Heading, Node[] Entries)> Sections = new();

    /// <summary>
    /// The event is static, so it would go on calling a disabled menu if OnDisable did not remove
    /// the handler.
    /// </summary>
    protected override void OnEnable() => Events.WebRequestCompleted += MenuListArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= MenuListArrived;

    protected override void Start()
    {
        // Lists that arrived before the menu was enabled raise no further event for it, so the
        // store is read once here.
        InitializeMenuList();
        ShowEntries();
    }

    // The entries that list content show while the store has some; they follow each new list (a language change brings new ones).
    private void ShowEntries()
    {
        var data = ApiHandler.instance?.data;
        localLinks?.Node.SetActive(data != null && data.localLinks.Count > 0);
        upcomingEvetns?.Node.SetActive(data != null && data.sculptureEvents.Count > 0);
        // Runs after the entries are switched, since a heading reads their new ActiveSelf; checked
        // earlier, it would follow the previous list.
        foreach (var (heading, entries) in Sections) heading.SetActive(entries.Any(e => e.ActiveSelf));
    }

    private void MenuListArrived(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_MENU) InitializeMenuList();
        else if (type is API_TYPE.API_LOCAL_LINK or API_TYPE.API_EVENTS) ShowEntries();
    }

    /// <summary>Puts the server's menu titles into the first labels, by position.</summary>
    public void InitializeMenuList()
    {
        Log.Error("Insitialize main menu....");
        var loader = ApiHandler.instance;
        if (loader == null || loader.IsDestroyed) return;
        var menu = loader.data.menuList;
        if (menu == null || menu.Count == 0)
        {
            // The labels keep their text for now; an API_MENU completion runs this method again
            // through MenuListArrived.
            loader.GetMenuList();
            return;
        }
        // At most four labels take server titles. With 6 titles and 5 labels, labels 0 to 3 change
        // and label 4 keeps its text; with 3 titles, label 3 is logged and the loop stops.
        for (int i = 0; i < 4 && i < MenuTexts.Count; i++)
        {
            if (i >= menu.Count)
            {
                Log.Error("The menu list has " + menu.Count + " entries; label " + i + " keeps its own text.");
                break;
            }
            MenuTexts[i].Content = menu[i].title;
        }
    }

    /// <summary>True when label i of <see cref="MenuTexts"/> shows a server title (so the scene text must not replace it).</summary>
    public bool HasServerTitle(int i)
    {
        var menu = ApiHandler.instance?.data.menuList;
        // The 4 repeats the limit in InitializeMenuList; change both together, or a label's scene
        // text and server title will compete.
        return menu != null && i < menu.Count && i < 4;
    }

    public override void OnScreenShowCalled()
    {
        logoAnimation?.Play();
        base.OnScreenShowCalled();
        var controller = UIController.instance;
        ScreenType current;
        try
        {
            current = controller.getCurrentScreen();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            // With no current screen to read, the earlier highlight stays untouched, because the
            // reset comes below.
            return;
        }
        Log.Info("currentScreen get: " + current);
        foreach (var label in labelTextList) label.FontStyle = FontStyle.Normal;
        // The number is an index into labelTextList, and -1 means no label turns bold: the village
        // discount gets its toggle only.
        var (toggle, label2) = current switch
        {
            ScreenType.TrailList => (digitalTrail, 0),
            ScreenType.LocalLinks => (localLinks, 1),
            ScreenType.UpcomingEvents => (upcomingEvetns, 2),
            ScreenType.AboutUs => (aboutUs, 3),
            ScreenType.AboutThisApp => (aboutThisApp, 4),
            ScreenType.VillageDiscount => (villageDiscount, -1),
            _ => ((Toggle?)null, -1),
        };
        if (toggle != null) toggle.IsOn = true;
        else ClearHighlight();
        if (label2 >= 0 && label2 < labelTextList.Count) labelTextList[label2].FontStyle = FontStyle.Bold;
    }

    // A screen without an entry of its own (the language screen, say) marks none, rather than the entry opened before it.
    private void ClearHighlight()
    {
        if (toggleGroup != null) toggleGroup.SetAllTogglesOff();
        else foreach (var t in trailsToggles) t.IsOn = false;
    }

    public override void OnScreenShowAnimationCompleted() => base.OnScreenShowAnimationCompleted();

    public override void OnBack() => CloseMenu();

    public void CloseMenu() => UIController.instance.HideScreen(ScreenType.Menu);

    public Task OpenTrailList() => Open(ScreenType.TrailList, after: () => ApiHandler.instance?.GetSculpturesTrails(true));

    public Task OpenUpcomingEvents() => Open(ScreenType.UpcomingEvents, after: () => ApiHandler.instance?.GetSculptureEvetns(true));

    public Task OpenVillageDiscount() => Open(ScreenType.VillageDiscount, after: () => ApiHandler.instance?.GetVillageDiscount(true));

    /// <summary>
    /// The text is requested only while the store has none, and before the screen is shown.
    /// </summary>
    public Task OpenAboutUsScreen() => Open(ScreenType.AboutUs, before: () =>
    {
        var loader = ApiHandler.instance;
        if (loader != null && string.IsNullOrEmpty(loader.data.AboutUs)) loader.GetAboutUsDetails(true);
    });

    public Task OpenAboutThisAppScreen() => Open(ScreenType.AboutThisApp, before: () =>
    {
        var loader = ApiHandler.instance;
        if (loader != null && string.IsNullOrEmpty(loader.data.AboutThisApp)) loader.GetAboutThisApp(true);
    });

    public Task OpenMultiLanguageScreen() => Open(ScreenType.MultiLanguage);

    public Task OpenLocalLinksScreen() => Open(ScreenType.LocalLinks);

    public Task OpenSearchScreen() => Open(ScreenType.Search);

    public Task OpenOfflineDataScreen() => Open(ScreenType.OfflineData);

    /// <summary>Marks the share entry; the share itself is the share handler's.</summary>
    public void OnClickShareAppButton()
    {
        // Sharing is not a screen of the switch above, so it is marked here; the menu stays open,
        // and its next showing recomputes the mark.
        foreach (var label in labelTextList) label.FontStyle = FontStyle.Normal;
        if (labelTextList.Count > 5) labelTextList[5].FontStyle = FontStyle.Bold;
        if (shareWithOthers != null) shareWithOthers.IsOn = true;
    }

    /// <summary>
    /// Neither callback runs when the wanted screen is already current: choosing the trail list
    /// from the trail list only closes the menu and requests nothing.
    /// </summary>
    private async Task Open(ScreenType type, Action? before = null, Action? after = null)
    {
        await Wait.Delay(delay);
        // The menu can be destroyed during the wait, for instance when its scene unloads.
        if (IsDestroyed) return;
        CloseMenu();
        var controller = UIController.instance;
        ScreenType current;
        try
        {
            current = controller.getCurrentScreen();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return;
        }
        if (current == type) return;
        before?.Invoke();
        controller.ShowNextScreen(type, 0.2f);
        after?.Invoke();
    }
}
