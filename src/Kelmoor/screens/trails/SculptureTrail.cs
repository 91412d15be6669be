using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One trail row: cover picture, title, subtitle, the number of stops and the walking time; a tap opens the trail.</summary>
public class SculptureTrail : Component
{
    public Trail trail = null!;
    public ImageLoader bg = null!;
    public Text txtname = null!;
    public Text txtShortDesc = null!;
    public Text txtPoiCount = null!;
    public Text txtPoiTime = null!;
    public Icon imgStopsPointIcon = null!;
    public IconKind spStops = IconKind.Pin;
    public IconKind spPoints = IconKind.Info;
    public int poiCount;

    /// <summary>The duration chip (hidden when there is no time to show).</summary>
    public Node? timeChip;

    /// <summary>The count chip (hidden when the trail has no stops).</summary>
    public Node? countChip;

    /// <summary>"3 of 8 visited" with its bar, shown for a walking trail with stops; <see cref="relayout"/> sizes the row for it.</summary>
    public Node? progressObj;
    public Text? txtProgress;
    public Slider? progressBar;
    public Action? relayout;

    public void SetTrail(Trail _trail)
    {
        trail = _trail;
        txtname.Content = trail.title;
        txtShortDesc.Content = trail.sub_title;
        var pois = ApiHandler.instance?.data.trailPois ?? new List<Poi>();
        poiCount = pois.Count(p => p.intro_id == trail.num);
        bool physical = trail.type == TRAIL_TYPE.Physical;
        Ui.SetChipText(txtPoiCount, poiCount + " " + Text(physical ? "Stops" : "Points"), 440);
        (countChip ?? txtPoiCount.Node).SetActive(poiCount > 0);
        bool showTime = physical && !string.IsNullOrEmpty(trail.estimated_duration);
        Ui.SetChipText(txtPoiTime, trail.estimated_duration + " " + Text("Hours"), 440);
        (timeChip ?? txtPoiTime.Node).SetActive(showTime);
        _coverShown = false;
        if (IsOnScreen()) LoadCover();
        imgStopsPointIcon.Kind = physical ? spStops : spPoints;
        if (trail.type == TRAIL_TYPE.Image360Url && Node.Children.Count > 2) Node.Children[2].SetActive(false);
        ShowProgress();
    }

    /// <summary>How many of the trail's stops the visitor has visited (walking trails only).</summary>
    public void ShowProgress()
    {
        if (progressObj == null || trail == null) return;
        bool shown = trail.type == TRAIL_TYPE.Physical && poiCount > 0;
        if (shown != progressObj.ActiveSelf)
        {
            progressObj.SetActive(shown);
            relayout?.Invoke();
        }
        if (!shown) return;
        var stops = (ApiHandler.instance?.data.trailPois ?? new List<Poi>()).Where(p => p.intro_id == trail.num).Select(p => p.num).ToList();
        int visited = SavedDataHandler.Live?.VisitedCount(stops) ?? 0;
        if (txtProgress != null) txtProgress.Content = ProgressText(visited, stops.Distinct().Count());
        if (progressBar != null) progressBar.Value = stops.Count == 0 ? 0 : (float)visited / stops.Distinct().Count();
    }

    /// <summary>"3 of 8 visited" in the selected language.</summary>
    public static string ProgressText(int visited, int stops) =>
        string.Format(UICulture.Current, Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, "Visited_Progress") : "{0} of {1} visited", visited, stops);

    private bool _coverShown;

    // A list rebuilt while hidden (a language change announces the trails again) waits to fetch its pictures until it
    // is shown: their progress would otherwise count as files of the language screen's download.
    private bool IsOnScreen() => Node.GetComponentInParent<UIScreenView>() is not { } view || view.IsCanvasEnabled;

    /// <summary>Loads the cover picture once for the current trail.</summary>
    public void LoadCover()
    {
        if (_coverShown || trail == null) return;
        _coverShown = true;
        bg.Downloading(trail.cover_image, trail.texture2D);
    }

    private static string Text(string key) => Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, key) : key;

    public void OnClickTrail() => Open(trail, StopCount(trail));

    /// <summary>The trail's stops in the store as it is now.</summary>
    public static int StopCount(Trail trail) => (ApiHandler.instance?.data.trailPois ?? new List<Poi>()).Count(p => p.intro_id == trail.num);

    /// <summary>Opens a trail as its row does: its stop list (physical or informational), or its 360° page in the web view.</summary>
    public static void Open(Trail trail, int poiCount)
    {
        switch (trail.type)
        {
            case TRAIL_TYPE.Image360Url:
                if (string.IsNullOrEmpty(trail.video_360_url)) UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_360_Video_Not_Found"));
                else NativeHelper.instance?.OpenWebView(trail.video_360_url);
                break;
            case TRAIL_TYPE.Physical:
                LoadPoi(trail, poiCount, ScreenType.PhysicalPoi);
                break;
            case TRAIL_TYPE.Informational:
                // The trail is listed, so it opens: its stops have their own list screen.
                LoadPoi(trail, poiCount, ScreenType.InformationalPoi);
                break;
            default:
                UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Not_Match"));
                break;
        }
    }

    public void LoadPoi(ScreenType poiname) => LoadPoi(trail, StopCount(trail), poiname);

    private static void LoadPoi(Trail trail, int poiCount, ScreenType poiname)
    {
        if (poiCount == 0)
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_POI_Not_Found"));
            return;
        }
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrail = trail;
        ApiHandler.instance?.GetTrailPois(true);
        UIController.instance.ShowNextScreen(poiname, 0.2f);
    }
}
