using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The about-this-app page: the server's text as it is, under a fixed title.</summary>
public class ScreenAboutThisAppUI : UIScreenView
{
    public Text txtDetails = null!;
    public ContentSizeFitter contentSizeFitter = null!;
    public ScrollRect scrollRect = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += AboutArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= AboutArrived;

    private void AboutArrived(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_ABOUT_THIS_APP) _ = TextUpdate();
    }

    public override void OnScreenShowCalled()
    {
        TextUpdate().Forget("ScreenAboutThisAppUI.TextUpdate");
        base.OnScreenShowCalled();
    }

    public override void OnBack() => BackToTrails();

    public void BackToTrails() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    public async Task TextUpdate()
    {
        contentSizeFitter.Enabled = false;
        txtDetails.Content = ApiHandler.instance?.data.AboutThisApp ?? "";
        await AboutText.Remeasure(this, contentSizeFitter, scrollRect);
    }
}
