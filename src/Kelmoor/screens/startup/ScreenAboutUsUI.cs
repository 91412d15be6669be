using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The about-us page: the server's text, cleaned into rich text, under the menu's fourth title.</summary>
public class ScreenAboutUsUI : UIScreenView
{
    public Text txtTitle = null!;
    public Text txtDetails = null!;
    public ContentSizeFitter contentSizeFitter = null!;
    public ScrollRect scrollRect = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += AboutArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= AboutArrived;

    private void AboutArrived(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_ABOUT_US) _ = TextUpdate();
    }

    public override void OnScreenShowCalled()
    {
        TextUpdate().Forget("ScreenAboutUsUI.TextUpdate");
        var menu = ApiHandler.instance?.data.menuList;
        if (menu != null && menu.Count > 3) txtTitle.Content = menu[3].title;
        base.OnScreenShowCalled();
    }

    public override void OnBack() => BackToTrails();

    public void BackToTrails() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    /// <summary>Puts a blank line between paragraphs; the cleaner drops the paragraph tags, which would run one paragraph's last word into the next one's first.</summary>
    public static string KeepParagraphBreaks(string html) =>
        System.Text.RegularExpressions.Regex.Replace(html, @"</p>\s*<p>", "</p>\n\n<p>");

    public async Task TextUpdate()
    {
        var text = ApiHandler.instance?.data.AboutUs;
        if (string.IsNullOrEmpty(text))
        {
            UIController.instance.ShowPopupMsg("", UITextTables.Text("Popup_Data_Not_Found"));
            return;
        }
        contentSizeFitter.Enabled = false;
        txtDetails.Content = UIController.instance.HtmlToStringParse(KeepParagraphBreaks(text));
        await AboutText.Remeasure(this, contentSizeFitter, scrollRect);
    }
}

/// <summary>What both about pages do after the body changed: measure it again, then scroll to the top.</summary>
internal static class AboutText
{
    public static async Task Remeasure(Component owner, ContentSizeFitter fitter, ScrollRect scroll)
    {
        await Wait.Delay(Time.DeltaTime);
        if (owner.IsDestroyed) return;
        fitter.Enabled = true;
        await Wait.Delay(Time.DeltaTime);
        if (owner.IsDestroyed) return;
        scroll.VerticalNormalizedPosition = 1f;
    }
}
