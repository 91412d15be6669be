using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>What both about pages share: a body of server text that is set again whenever its list is announced, measured
/// again and scrolled to the top; back goes to the trails.</summary>
public abstract class AboutScreen : UIScreenView
{
    public Text txtDetails = null!;
    public ContentSizeFitter contentSizeFitter = null!;
    public ScrollRect scrollRect = null!;

    /// <summary>The list whose announcement sets the body again.</summary>
    protected abstract API_TYPE Kind { get; }

    protected override void OnEnable() => Events.WebRequestCompleted += AboutArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= AboutArrived;

    private void AboutArrived(API_TYPE type, string? data)
    {
        if (type == Kind) TextUpdate().Forget(GetType().Name + ".TextUpdate");
    }

    public override void OnScreenShowCalled()
    {
        TextUpdate().Forget(GetType().Name + ".TextUpdate");
        BeforeShow();
        base.OnScreenShowCalled();
    }

    /// <summary>What a page sets besides its body before it shows.</summary>
    protected virtual void BeforeShow()
    {
    }

    public override void OnBack() => BackToTrails();

    public void BackToTrails() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    public abstract Task TextUpdate();

    /// <summary>Shows the body, then measures it again and scrolls to the top.</summary>
    protected async Task ShowBody(string text)
    {
        contentSizeFitter.Enabled = false;
        txtDetails.Content = text;
        await Wait.Delay(Time.DeltaTime);
        if (IsDestroyed) return;
        contentSizeFitter.Enabled = true;
        await Wait.Delay(Time.DeltaTime);
        if (IsDestroyed) return;
        scrollRect.VerticalNormalizedPosition = 1f;
    }
}
