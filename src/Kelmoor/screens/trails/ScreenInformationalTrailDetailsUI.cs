/*
 * Fills the page from one stop and answers its buttons. SetPoiDetails writes the texts and copies
 * the two 360° addresses; the play and quiz buttons hand the stop itself to StopActions, while the
 * two web openers use the copied addresses. Leaving goes through OnBack, which deals with the
 * display's orientation before it lets the visitor go.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One stop of an informational trail: pictures, texts, the inline video, the strip and the media and quiz buttons;
/// no address, contact or map.</summary>
public class ScreenInformationalTrailDetailsUI : StopDetailsScreen
{
    /// <summary>The stop's 360° video address.</summary>
    public string webSite = "";

    /// <summary>The stop's 360° picture address.</summary>
    public string imgWeb360 = "";

    /// <summary>The best quiz score over the quiz button.</summary>
    public QuizBestRibbon? quizBest;

    public override void SetPoiDetails()
    {
        TakeStopAndVideo();
        ShowMediaButtons();
        FoldEmptyActionRow();
        txtname.Content = poi.Name;
        txtShortDesc.Content = StopDetails.Description(poi.short_desc);
        // The stop's own text decides, so an empty short description hides its node.
        txtShortDesc.Node.SetActive(poi.short_desc.Length > 0);
        txtDescription.Content = StopDetails.Description(poi.description);
        webSite = poi.video_360_url;
        imgWeb360 = poi.image_360_url;
        ShowNarration();
        quizBest?.Show(poi);
        ShowPictures();
        // Not awaited: MarkStrip runs without waiting for the refresh to finish.
        Refresh().Forget("ScreenInformationalTrailDetailsUI.Refresh");
        MarkStrip();
    }

    public void Play360Video() => StopActions.Play360Video(poi);

    public void Play360Image() => StopActions.Play360Image(poi);

    public void PlayGuidence() => StopActions.PlayGuidence(poi);

    public void OpenQuizScreen() => StopActions.OpenQuizScreen(poi, ScreenType.InformationalPoiDetails);

    public void Open360Web()
    {
        if (webSite.Length > 0) LinkOpener.OpenWeb(webSite);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Url_Empty"));
    }

    public void OpenImage360Web()
    {
        if (imgWeb360.Length > 0) LinkOpener.OpenWeb(imgWeb360);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Url_Empty"));
    }

    public void ChangeOrientation()
    {
        Log.Error("Orientation : " + Display.CurrentOrientation);
        Display.AutorotateToPortrait = true;
        Display.AutorotateToPortraitUpsideDown = true;
        Display.AutorotateToLandscapeLeft = false;
        Display.AutorotateToLandscapeRight = false;
        Display.Orientation = ScreenOrientation.Portrait;
        // With both landscape flags already off, auto-rotation has only the two portrait positions
        // to choose from.
        Display.Orientation = ScreenOrientation.AutoRotation;
    }

    public override void OnBack()
    {
        // Outside portrait, the first back only turns the display; a second one, once it reports
        // portrait, leaves the page.
        if (Display.CurrentOrientation != ScreenOrientation.Portrait) ChangeOrientation();
        else BackToInformationalPoi();
    }

    public void BackToInformationalPoi()
    {
        UIController.instance.ShowNextScreen(ScreenType.InformationalPoi, 0.2f);
        // Cleared after the switch is requested, so code run inside ShowNextScreen still finds the
        // stop.
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrailPoi = null;
    }
}
