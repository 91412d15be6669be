using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Every trail of the content store as a row; a row opens its trail.</summary>
public class ScreenTrailList_UI : UIScreenView
{
    /// <summary>Makes one trail row under the parent (the row template).</summary>
    public Func<Node, SculptureTrail> trail_Template = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;
    public Component?[] contentSizeFitters = [];

    private bool _asked;

    protected override void OnEnable() => Events.WebRequestCompleted += SculptureTrailsCallBack;

    protected override void OnDisable() => Events.WebRequestCompleted -= SculptureTrailsCallBack;

    protected override void Start()
    {
        if (_asked) return;
        _asked = true;
        ApiHandler.instance?.GetSculpturesTrails(true);
    }

    public void SculptureTrailsCallBack(API_TYPE aPI_TYPE, string? obj)
    {
        // The rows count each trail's stops, so a new stop list (a language change brings it after the trails) rebuilds them too.
        if (aPI_TYPE is not (API_TYPE.API_TRAILS or API_TYPE.API_TRAIL_POIS)) return;
        foreach (var child in contentParent.Children.ToArray()) child.Destroy();
        var trails = ApiHandler.instance?.data.trails ?? new List<Trail>();
        foreach (var trail in trails) trail_Template(contentParent).SetTrail(trail);
        contentSizeFitters = Node.GetComponentsInChildren<ContentSizeFitter>(true).Cast<Component?>().Reverse().ToArray();
        Refresh().Forget("ScreenTrailList_UI.Refresh");
    }

    public async Task Refresh()
    {
        await UIController.instance.RefreshContent(contentSizeFitters);
        if (!scrollRect.IsDestroyed) scrollRect.VerticalNormalizedPosition = 1f;
    }

    public override void OnScreenShowCalled()
    {
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrail = null;
        // The first show comes before Start: ask here so the rows are ready as the screen fades in.
        if (!_asked)
        {
            _asked = true;
            ApiHandler.instance?.GetSculpturesTrails(true);
        }
        Refresh().Forget("ScreenTrailList_UI.Refresh");
        base.OnScreenShowCalled();
        foreach (var row in contentParent.GetComponentsInChildren<SculptureTrail>())
        {
            row.LoadCover();
            row.ShowProgress();
        }
    }
}
