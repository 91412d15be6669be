/*
 * Handles the taps on a stop page's media, quiz, map and contact buttons. The media and quiz
 * handlers pass the page's stop to StopActions, which takes the stop as a parameter and holds no
 * state. The contact handlers use the strings that SetPoiDetails copied from the stop, so they
 * need that call first. Where content is checked and found missing, a popup appears instead of a
 * screen.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

// The media, activity and contact buttons.
public partial class ScreenPhysicalTrailsListDetailsUI
{
    public void Play360Video() => StopActions.Play360Video(poi);

    public void Play360Image()
    {
        Log.Info("PlayImage called 1");
        // These tests only choose the log line; they follow the order in StopActions.Play360Image,
        // so change both together.
        if (poi.image_360_file.Length > 0) Log.Info("PlayImage called 1:1");
        else if (poi.image_360_url.Length > 0) Log.Info("PlayImage called 1:2");
        else Log.Info("PlayImage called 1:3");
        StopActions.Play360Image(poi);
    }

    public void PlayGuidence() => StopActions.PlayGuidence(poi);

    public void OpenQuizScreen() => StopActions.OpenQuizScreen(poi, ScreenType.PhysicalPoiDetails);

    public void OpenMapScreen()
    {
        // Reads the handler's stop, not the page's poi, because the map screen loads its marker
        // from CurrentTrailPoi too.
        var current = TrailsHandler.instance?.CurrentTrailPoi;
        if (current != null && StopDetails.HasMap(current)) UIController.instance.ShowScreen(ScreenType.PhysicalPoiMap);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Trail_Location"));
    }

    public void OnClickMoreInfo()
    {
        // The same test decides in SetPoiDetails whether the web row is shown.
        if (StopDetails.HasWebsite(webSite)) LinkOpener.OpenWeb(webSite);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_More_Info_Empty"));
    }

    public void OpenMobilenumber() => LinkOpener.Open("tel:" + mobileNumber);

    public void OpneMail() => LinkOpener.Open("mailto:" + email);

    public void OpneBookingUrl() => LinkOpener.OpenWeb(bookingUrl);
}

/// <summary>What the media and activity buttons of both detail screens do for a stop.</summary>
public static class StopActions
{
    public static void Play360Video(Poi poi)
    {
        // A file wins over a link: with both set, the in-app screen opens and video_360_url is
        // ignored.
        if (poi.video_360_file.Length > 0)
        {
            UIController.instance.ShowNextScreen(ScreenType.Video360, 0.2f);
            (UIController.instance.getScreen(ScreenType.Video360) as Screen360VideoUI)?.DownloadAndLoadVideo(poi.video_360_file, poi.audio_file);
        }
        else if (poi.video_360_url.Length > 0) NativeHelper.instance?.OpenWebView(poi.video_360_url);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_360_Video_Unavailable"));
    }

    public static void Play360Image(Poi poi)
    {
        // Only the screen is opened here; unlike the video case, no file name is handed over.
        if (poi.image_360_file.Length > 0) UIController.instance.ShowNextScreen(ScreenType.Image360, 0.2f);
        else if (poi.image_360_url.Length > 0) NativeHelper.instance?.OpenWebView(poi.image_360_url);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_360_Image_Unavailable"));
    }

    public static void PlayGuidence(Poi poi)
    {
        // Guidance has no link to fall back on, so an empty transparent_video leads straight to
        // the popup.
        if (poi.transparent_video.Length > 0) UIController.instance.ShowNextScreen(ScreenType.VideoPlayerCamera, 0.2f);
        else UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Guidance_Unavailable"));
    }

    /// <summary>Opens the quiz, which goes back to <paramref name="from"/> when it ends.</summary>
    public static void OpenQuizScreen(Poi poi, ScreenType from)
    {
        if (!StopDetails.HasQuiz(poi))
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Quiz_Unavailable"));
            return;
        }
        // The quiz screen keeps returnScreen between visits, so it is set on each opening, before
        // the screen shows; otherwise the quiz could end on the page of an earlier caller.
        if (UIController.instance.getScreen(ScreenType.Quiz) is ScreenQuizUI quiz) quiz.returnScreen = from;
        UIController.instance.ShowNextScreen(ScreenType.Quiz, 0.2f);
    }
}
