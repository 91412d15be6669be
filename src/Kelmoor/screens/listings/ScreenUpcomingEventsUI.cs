/*
 * Lists the events in ApiHandler's data as cards under contentParent. Each completed events
 * request destroys the old cards, builds new ones in the order of the data and refreshes the
 * layout. Showing the screen only asks the existing cards for their pictures, and the layout is
 * refreshed again once the show animation ends.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The upcoming events as the server lists them, one card each; a message when there are none.</summary>
public class ScreenUpcomingEventsUI : UIScreenView
{
    public Text txtTitle = null!;
    public Func<Node, EventCeil> eventCeilTemplate = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>The empty list's message.</summary>
    public Node noEventText = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += SculptureEventsCallBack;

    protected override void OnDisable() => Events.WebRequestCompleted -= SculptureEventsCallBack;

    protected override void Start()
    {
        // Removes the rows already in the container at start; the copy is needed because
        // destroying a row may change Children.
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
    }

    public void SculptureEventsCallBack(API_TYPE type, string? obj)
    {
        if (type != API_TYPE.API_EVENTS) return;
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
        // The answer's own text is not read: the list comes from the store, and a missing store
        // counts as no events, which brings up the message.
        var events = ApiHandler.instance?.data.sculptureEvents ?? new List<SculptureEvent>();
        noEventText.SetActive(events.Count == 0);
        foreach (var e in events) eventCeilTemplate(contentParent).SetData(e);
        Refresh().Forget("ScreenUpcomingEventsUI.Refresh");
    }

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        // Cards built while the screen was hidden may have put off their pictures, so they are
        // asked for here.
        foreach (var row in contentParent.GetComponentsInChildren<EventCeil>()) row.LoadPicture();
    }

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        Refresh().Forget("ScreenUpcomingEventsUI.Refresh");
    }

    public async Task Refresh()
    {
        await Wait.Delay(0.2f);
        if (IsDestroyed) return;
        // Collected on each call, because a rebuilt list has new cards with new fitters.
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();
        await UIController.instance.RefreshContent(contentSizeFitters);
    }

    public override void OnBack() => BackToSculpture();

    public void BackToSculpture() => UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
}
