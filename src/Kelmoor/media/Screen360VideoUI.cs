/*
 * Plays a panorama video with its sound by building a viewer from a template and handing both
 * addresses to its MyVideoPlayer. Showing the screen starts no video; a caller does that through
 * DownloadAndLoadVideo. Back and hide both stop the download and tear the viewer down, and back
 * then changes screen after a pause.
 */
using System.Collections;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The 360° video screen: a panorama video with its separate sound track.</summary>
public class Screen360VideoUI : UIScreenView
{
    public Func<Node, Node> VideoContnetObj = null!;
    public Node videoContentParent = null!;
    public MyVideoPlayer? _myVideoPlayer;

    private Node? _viewer;
    private bool _leaving;

    public override void OnScreenShowCalled()
    {
        _leaving = false;
        base.OnScreenShowCalled();
    }

    public void DownloadAndLoadVideo(string url, string audioUrl)
    {
        // An empty address or "na" in any case, such as "NA", returns before Stop360Video, so a
        // video already playing goes on.
        if (string.IsNullOrEmpty(url) || url.Equals("na", StringComparison.OrdinalIgnoreCase)) return;
        Stop360Video();
        _viewer = VideoContnetObj(videoContentParent);
        _myVideoPlayer = _viewer.GetComponent<MyVideoPlayer>();
        _myVideoPlayer?.DownloadVideoAndAudio(url, audioUrl);
    }

    public override void OnBack()
    {
        base.OnBack();
        BackToLastScreen();
    }

    public void BackToLastScreen()
    {
        // A second back press during the 0.6 s wait ends here; the next show clears the flag.
        if (_leaving) return;
        _leaving = true;
        StartRoutine(Leave(), nameof(Leave));
    }

    private IEnumerator Leave()
    {
        // Download, picture and sound end at once; the wait lets the screen's motion finish.
        StopDownloading();
        Stop360Video();
        yield return Wait.Seconds(0.6f);
        UIController.instance.ShowNextScreen(UIController.instance.previousScreen, 0.2f);
    }

    public override void OnScreenHideCalled()
    {
        StopDownloading();
        Stop360Video();
        base.OnScreenHideCalled();
    }

    public void StopDownloading()
    {
        Services.isStop = true;
        var ui = UIController.instance;
        if (ui != null && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.PopupDownloding) ui.HideScreen(ScreenType.PopupDownloding);
    }

    public void Stop360Video()
    {
        // May be called repeatedly: once both fields are null it does nothing.
        if (_myVideoPlayer == null && _viewer == null) return;
        _myVideoPlayer?.StopVideo();
        _viewer?.Destroy();
        _viewer = null;
        _myVideoPlayer = null;
    }
}
