/*
 * Builds one card per stored local link each time the local-link notification arrives while the
 * component is enabled. Start calls the same handler directly, so links already in the store
 * appear without waiting for a notification. Going back shows the trail list and clears the trail
 * handler's current trail.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The local links in store order, one card each; a friendly card when there are none.</summary>
public class ScreenLocalLinksUI : UIScreenView
{
    public Func<Node, LocalLinkPoi> local_link_template = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;

    /// <summary>Shown instead of a blank list.</summary>
    public Node emptyCard = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += LocalLinksScreenCallback;

    protected override void OnDisable() => Events.WebRequestCompleted -= LocalLinksScreenCallback;

    protected override void Start()
    {
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
        LocalLinksScreenCallback(API_TYPE.API_LOCAL_LINK, null);
    }

    public void LocalLinksScreenCallback(API_TYPE type, string? obj)
    {
        if (type != API_TYPE.API_LOCAL_LINK) return;
        // The children are copied to an array first, so destroying rows cannot disturb the
        // enumeration. Without this clearing, a second notification would show the links twice.
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
        var links = ApiHandler.instance?.data.localLinks ?? new List<LocalLink>();
        emptyCard.SetActive(links.Count == 0);
        foreach (var link in links) local_link_template(contentParent).SetData(link.title, link.sub_title, link.cover_image, link);
    }

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        foreach (var row in contentParent.GetComponentsInChildren<LocalLinkPoi>()) row.LoadPicture();
    }

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        // Normalised position 1 is the top and 0 the bottom, so the list opens at its first card.
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    public override void OnBack()
    {
        base.OnBack();
        BackToTrailList();
    }

    public void BackToTrailList()
    {
        UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrail = null;
    }
}
