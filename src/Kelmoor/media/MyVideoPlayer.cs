using System.Collections;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Media;

/// <summary>
/// Plays one video through the media cache: the guidance screen's transparent video, or a 360° video with its separate
/// sound. One retry from the server over https after a playback error, then the "Videoplayer Error" popup.
/// </summary>
public class MyVideoPlayer : Component
{
    public string videoServerUrl = "";
    public VideoPlayer videoPlayer = null!;
    public AudioSource? audioSource;
    public bool isGetVideoError;
    public MovePanelAnimate? videoMovePanelAnimate;

    /// <summary>Seconds the loading overlay waits for a cache that never answers before the error popup shows.</summary>
    public float loadTimeOut = 10f;

    private bool _subscribed;
    private int _request;

    // The downloads of the screen this player serves: leaving the screen stops them, and with them this player's start.
    private DownloadStop _stop = new();

    /// <summary>True once the screen whose video this is was left.</summary>
    private bool Stopped => _stop.IsSet;

    /// <summary>True from a load until the video plays, fails for good or is stopped: the player holds the loading overlay
    /// meanwhile, so that nothing else's end uncovers a picture without its video.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>The video's length in whole seconds.</summary>
    public uint Duration => videoPlayer.FrameRate > 0 ? (uint)(videoPlayer.FrameCount / videoPlayer.FrameRate) : 0;

    protected override void OnEnable()
    {
        if (_subscribed || videoPlayer == null) return;
        videoPlayer.ErrorReceived += ErrorReceived;
        videoPlayer.FrameReady += FrameReady;
        videoPlayer.LoopPointReached += LoopPointReached;
        videoPlayer.PrepareCompleted += PrepareCompleted;
        videoPlayer.PlayStarted += Started;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        videoPlayer.ErrorReceived -= ErrorReceived;
        videoPlayer.FrameReady -= FrameReady;
        videoPlayer.LoopPointReached -= LoopPointReached;
        videoPlayer.PrepareCompleted -= PrepareCompleted;
        videoPlayer.PlayStarted -= Started;
        _subscribed = false;
    }

    protected override void Start() => videoPlayer.IsLooping = true;

    /// <summary>A video with no separate sound (the guidance screen).</summary>
    public void DownloadAndLoadVideo(string url)
    {
        Log.Info("Load video : " + url);
        videoServerUrl = url;
        Waiting(true);
        int request = ++_request;
        _stop = Services.ScreenDownloads;
        bool answered = false;
        var task = Services.Download360Video(url, a =>
        {
            answered = true;
            if (request == _request) LoadLiveVideo(a);
        }, _stop);
        WatchForNoAnswer(task, request, () => answered).Forget("MyVideoPlayer.WatchForNoAnswer");
    }

    /// <summary>A video with its own sound file (the 360° video screen).</summary>
    public void DownloadVideoAndAudio(string url, string audioUrl)
    {
        videoServerUrl = url;
        Waiting(true);
        int request = ++_request;
        Services.isStop = false;
        _stop = Services.ScreenDownloads;
        bool answered = false;
        var task = Services.DownloadVideoAndAudio(url, audioUrl, true, (address, clip) =>
        {
            if (request != _request) return;
            if (address == null) return;
            answered = true;
            LoadLiveVideo(address);
            if (audioSource != null && clip != null && !Stopped) audioSource.Clip = clip;
        }, _stop);
        WatchForNoAnswer(task, request, () => answered).Forget("MyVideoPlayer.WatchForNoAnswer");
    }

    // An address the cache does not take (no extension) is never answered: give up after the overlay's time-out.
    private async Task WatchForNoAnswer(Task download, int request, Func<bool> answered)
    {
        await download;
        if (answered() || request != _request || IsDestroyed) return;
        Log.Warning("No playable address for " + videoServerUrl);
        await Wait.Delay(loadTimeOut);
        if (answered() || request != _request || IsDestroyed || Stopped) return;
        ShowError();
    }

    /// <summary>Hands a playable address (a cached file or the remote address) to the player.</summary>
    public void LoadLiveVideo(string url)
    {
        isGetVideoError = false;
        if (Stopped) return;
        if (videoPlayer.Url != url) videoPlayer.Url = url;
        if (videoPlayer.IsPrepared)
        {
            videoPlayer.Play();
            return;
        }
        videoPlayer.Prepare();
        Waiting(true);
    }

    /// <summary>Stops picture and sound and slides the video panel out; the address stays.</summary>
    public void StopVideo()
    {
        _request++;
        Waiting(false);
        videoPlayer.Stop();
        if (audioSource != null)
        {
            audioSource.Stop();
            audioSource.Clip = null;
        }
        if (videoMovePanelAnimate != null && videoMovePanelAnimate.Node.ActiveSelf) videoMovePanelAnimate.HideAnimation();
    }

    public void ErrorReceived(VideoPlayer source, string message)
    {
        if (!isGetVideoError)
        {
            isGetVideoError = true;
            var secure = videoServerUrl.Replace("http:", "https:");
            Log.Warning("Videoplayer error, one retry from " + secure + ": " + message);
            if (Stopped) return;
            source.Url = secure;
            source.Prepare();
            return;
        }
        ShowError();
    }

    private void ShowError()
    {
        Waiting(false);
        UIController.instance?.ShowPopupMsg(UITextTables.Text("Video_Error_Title"), UITextTables.Text("Video_Error_Message"));
    }

    public void FrameReady(VideoPlayer source, long frame) { }

    public void LoopPointReached(VideoPlayer source) { }

    public void PrepareCompleted(VideoPlayer source)
    {
        Log.Info("Videoplayer prepare completed");
        if (Stopped)
        {
            source.Stop();
            Waiting(false);
            return;
        }
        videoMovePanelAnimate?.ShowAnimation();
        source.Play();
    }

    public void Started(VideoPlayer source)
    {
        Waiting(false);
        Log.Info("Videoplayer Play Started");
        audioSource?.Play();
    }

    private void Waiting(bool on)
    {
        IsWaiting = on;
        var l = LoadingUI.instance;
        if (l == null || l.IsDestroyed) return;
        if (on) l.Hold(this);
        else l.Release(this);
    }

    protected override void OnDestroy()
    {
        if (IsWaiting) Waiting(false);
        base.OnDestroy();
    }
}
