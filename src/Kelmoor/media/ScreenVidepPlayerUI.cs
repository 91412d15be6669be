using System.Collections;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The guidance screen: the stop's transparent video over the live camera picture of the "DeviceCamera" scene.</summary>
public class ScreenVidepPlayerUI : UIScreenView
{
    public const string CameraScene = "DeviceCamera";

    public FadePanelAnimate fadePanelAnimate = null!;
    public MyVideoPlayer myVideoPlayer = null!;

    /// <summary>The stop's name over the picture.</summary>
    public Text? txtTitle;

    /// <summary>Says that no camera was found, so the guide plays on black; hidden while there is a camera.</summary>
    public Node? noCameraObj;

    private bool _leaving;
    /// <summary>
    /// The latest camera scene load, kept so that EndCameraScene can release it and RemoveARScean
    /// can wait for it.
    /// </summary>
    private SceneOperation? _loadOp;

    public override void OnScreenShowCalled()
    {
        _leaving = false;
        noCameraObj?.SetActive(false);
        Services.isStop = false;
        fadePanelAnimate.ShowAnimation();
        StartRoutine(LoadARScean(), nameof(LoadARScean));
        var stop = TrailsHandler.instance?.CurrentTrailPoi;
        if (txtTitle != null) txtTitle.Content = stop?.Name ?? "";
        myVideoPlayer.DownloadAndLoadVideo(stop?.transparent_video ?? "");
        base.OnScreenShowCalled();
    }

    public override void OnScreenHideCalled()
    {
        // However the screen goes, nothing of it keeps playing or loading behind the next one.
        StopDownloading();
        StopVideo();
        // Leave ends the camera scene itself, so doing it here as well would start a second
        // removal.
        if (!_leaving) EndCameraScene();
        base.OnScreenHideCalled();
    }

    public override void OnBack() => BackToTrailList();

    public void BackToTrailList()
    {
        if (_leaving) return;
        _leaving = true;
        StartRoutine(Leave(), nameof(Leave));
    }

    private IEnumerator Leave()
    {
        // Download, picture and sound stop at once; the wait only lets the screen's own motion finish.
        StopDownloading();
        StopVideo();
        yield return Wait.Seconds(0.6f);
        EndCameraScene();
        fadePanelAnimate.ShowAnimation();
        UIController.instance.ShowNextScreen(UIController.instance.previousScreen, 0.2f);
    }

    public void StopDownloading()
    {
        Services.isStop = true;
        var ui = UIController.instance;
        if (ui != null && ui.currentScreens.Count > 0 && ui.getCurrentScreen() == ScreenType.PopupDownloding) ui.HideScreen(ScreenType.PopupDownloding);
    }

    public void StopVideo() => myVideoPlayer.StopVideo();

    private void EndCameraScene()
    {
        // The load routine is stopped first, or it could still fade the panel out after the screen
        // has gone. It can then no longer activate the scene or hide the loading overlay, so the
        // next steps do both.
        StopRoutine(nameof(LoadARScean));
        // A load still held back is let through, so that it can end and be unloaded.
        if (_loadOp is { IsDone: false }) _loadOp.AllowSceneActivation = true;
        LoadingUI.instance?.OnScreenHide();
        StartRoutine(RemoveARScean(), nameof(RemoveARScean));
    }

    public IEnumerator LoadARScean()
    {
        LoadingUI.instance?.OnScreenShow();
        if (SceneManager.GetSceneByName(CameraScene) == null)
        {
            var op = _loadOp = SceneManager.LoadSceneAsync(CameraScene, LoadSceneMode.Additive);
            op.AllowSceneActivation = false;
            while (!op.IsDone)
            {
                if (op.Progress >= 0.9f)
                {
                    yield return Wait.Seconds(1f);
                    op.AllowSceneActivation = true;
                }
                yield return Wait.Seconds(Time.DeltaTime);
            }
        }
        // A guide still on its way holds the overlay: the visitor never sees a bare camera picture for seconds.
        LoadingUI.instance?.OnScreenHide();
        noCameraObj?.SetActive(WebCamTexture.devices.Count == 0);
        yield return Wait.Seconds(0.4f);
        fadePanelAnimate.HideAnimation();
        Log.Info("Camera Load Successfuly.");
    }

    public IEnumerator RemoveARScean()
    {
        while (_loadOp is { IsDone: false }) yield return null;
        // Reached only when no load is pending, since unloading must not overtake a load. If no
        // scene came of it, the routine ends at the next check.
        _loadOp = null;
        if (SceneManager.GetSceneByName(CameraScene) == null) yield break;
        var op = SceneManager.UnloadSceneAsync(CameraScene);
        while (true)
        {
            // Checked before the waits, so a finished unload ends the routine without further
            // delay.
            if (op.IsDone)
            {
                Log.Info("Camera Unload Successfuly.");
                yield break;
            }
            if (op.Progress >= 0.9f) yield return Wait.Seconds(1f);
            yield return Wait.Seconds(Time.DeltaTime);
        }
    }
}
