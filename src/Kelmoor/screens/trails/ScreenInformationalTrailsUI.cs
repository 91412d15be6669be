/*
 * Lists the stops of the current trail when that trail is informational. A finished web request
 * raises the callback, which updates the trail handler, then Rebuild replaces the rows with the
 * stops whose intro_id equals the trail's num. Refresh then lays the content out again and scrolls
 * it to the top; it also runs once the show animation has ended. Every path reads the shared
 * CurrentTrail, which going back clears.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The stops of an informational trail: a list without a map.</summary>
public class ScreenInformationalTrailsUI : UIScreenView
{
    public Func<Node, SculpTrailPoi> trail_poi_Template = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>The header: the trail's title.</summary>
    public Text txtTitle = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += SculptureTrailPoisCallBack;

    protected override void OnDisable() => Events.WebRequestCompleted -= SculptureTrailPoisCallBack;

    protected override void Start()
    {
        // Loops over a copy, because destroying rows can change the Children collection being
        // walked.
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
    }

    public void SculptureTrailPoisCallBack(API_TYPE aPI_TYPE, string? obj)
    {
        if (aPI_TYPE is not (API_TYPE.API_TRAIL_POIS or API_TYPE.API_TRAILS)) return;
        // Must run before CurrentTrail is read, so that the title and rows come from the record
        // just delivered.
        TrailsHandler.instance?.FollowStore(aPI_TYPE, obj);
        var trail = TrailsHandler.instance?.CurrentTrail;
        if (trail == null || trail.type != TRAIL_TYPE.Informational) return;
        Rebuild(trail).Forget("ScreenInformationalTrailsUI.Rebuild");
    }

    private async Task Rebuild(Trail trail)
    {
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
        // Without an ApiHandler the sequence is empty, so the list stays cleared and only the
        // title is set.
        foreach (var poi in ApiHandler.instance?.data.trailPois.Where(p => p.intro_id == trail.num) ?? Enumerable.Empty<Poi>())
        {
            trail_poi_Template(contentParent).SetTrail(poi);
        }
        txtTitle.Content = trail.title;
        await Wait.Delay(0.4f);
        // The screen can be destroyed during the 0.4 s wait, and Refresh would then touch dead
        // nodes.
        if (IsDestroyed) return;
        await Refresh();
    }

    public override void OnScreenShowCalled()
    {
        txtTitle.Content = TrailsHandler.instance?.CurrentTrail?.title ?? "";
        base.OnScreenShowCalled();
        // Rows built while the list was hidden fetch their pictures now.
        foreach (var row in contentParent.GetComponentsInChildren<SculpTrailPoi>()) row.LoadThumbnail();
    }

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        Refresh().Forget("ScreenInformationalTrailsUI.Refresh");
    }

    public async Task Refresh()
    {
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();
        await UIController.instance.RefreshContent(contentSizeFitters);
        if (IsDestroyed) return;
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    public override void OnBack() => BackToTrailList();

    public void BackToTrailList()
    {
        UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
        // While CurrentTrail is null the callback returns early and builds no rows.
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrail = null;
    }
}
