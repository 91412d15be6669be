/*
 * Shows one video inline and keeps the play glyph, the seek bar and the time text in step with it.
 * DownloadAndLoadVideo asks the media cache for an address and prepares the player, whose
 * completion, error and loop events then lead to Loaded, Failed or Ended. Awake wires those
 * events, so it has to run before a load. While enabled, it also listens to the narration player,
 * so that starting one pauses the other.
 */
using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>The inline file player: the video's first frame with a play button, then play and pause, a seek bar and the time.</summary>
public class FileVideoPlayer : Component
{
    public VideoPlayer videoPlayer = null!;
    public RawImage screen = null!;
    public Button playButton = null!;
    public MediaGlyph playGlyph = null!;
    public Slider seekBar = null!;
    public Text timeText = null!;
    public Node? spinner;
    public Node? errorNote;

    private int _shownSecond = -1;

    protected override void Awake()
    {
        screen.Texture = videoPlayer.Texture;
        playButton.OnClick.AddListener(TogglePlay);
        // The bar runs from 0 to 1, so its value times the length is the second to seek to.
        seekBar.OnValueChanged.AddListener(v => videoPlayer.Seek(v * videoPlayer.Length));
        videoPlayer.PrepareCompleted += _ => Loaded();
        videoPlayer.ErrorReceived += (_, _) => Failed();
        videoPlayer.LoopPointReached += _ => { if (!videoPlayer.IsLooping) Ended(); };
    }

    // The video and the stop's narration both speak: whichever starts last is heard alone.
    protected override void OnEnable()
    {
        if (NarrationPlayer.instance is { IsDestroyed: false } narration) narration.Changed += NarrationChanged;
    }

    protected override void OnDisable()
    {
        if (NarrationPlayer.instance is { IsDestroyed: false } narration) narration.Changed -= NarrationChanged;
    }

    private void NarrationChanged()
    {
        // The video is playing here, so the toggle takes its pause branch and leaves the narration
        // alone.
        if (videoPlayer.IsPlaying && NarrationPlayer.instance.State == NarrationState.Playing) TogglePlay();
    }

    /// <summary>Fetches the video through the media cache and prepares it from the address the cache answers.</summary>
    public void DownloadAndLoadVideo(string url)
    {
        spinner?.SetActive(true);
        errorNote?.SetActive(false);
        bool answered = false;
        var task = Services.Download360Video(url, address =>
        {
            answered = true;
            if (IsDestroyed) return;
            videoPlayer.Url = address;
            videoPlayer.Prepare();
        });
        NoAnswer(task, () => answered).Forget("FileVideoPlayer.NoAnswer");
    }

    private async Task NoAnswer(Task download, Func<bool> answered)
    {
        await download;
        // The download can end without ever calling back with an address; only then is the error
        // note shown.
        if (!answered() && !IsDestroyed) Failed();
    }

    public void TogglePlay()
    {
        bool play = !videoPlayer.IsPlaying;
        // Pressed before the first frame, it plays as soon as the video is ready.
        if (play)
        {
            if (NarrationPlayer.instance is { IsDestroyed: false } narration) narration.Pause();
            videoPlayer.Play();
        }
        else videoPlayer.Pause();
        playGlyph.Kind = play ? MediaGlyphKind.Pause : MediaGlyphKind.Play;
    }

    private void Loaded()
    {
        spinner?.SetActive(false);
        playButton.Node.SetActive(true);
        UpdateTime(force: true);
    }

    private void Failed()
    {
        spinner?.SetActive(false);
        errorNote?.SetActive(true);
        playButton.Node.SetActive(false);
    }

    private void Ended()
    {
        playGlyph.Kind = MediaGlyphKind.Play;
        videoPlayer.Stop();
        // Preparing again after the stop leads back through Loaded, ready for another play.
        videoPlayer.Prepare();
    }

    protected override void Update() => UpdateTime(force: false);

    private void UpdateTime(bool force)
    {
        if (!videoPlayer.IsPrepared) return;
        double length = videoPlayer.Length;
        // Time comes from the frame number: frame 75 at 30 frames a second is 2.5 s, a quarter of
        // the bar for a 10 s video. A negative frame counts as 0, and the floor under the rate
        // prevents a division by zero.
        double t = Math.Max(0, videoPlayer.Frame) / Math.Max(1e-3, videoPlayer.FrameRate);
        // Set without notifying, or each update would come back through the bar's listener as a
        // seek.
        if (length > 0) seekBar.SetValueWithoutNotify((float)Math.Clamp(t / length, 0, 1));
        int second = (int)t;
        // The bar moves on every update, but the text is rebuilt only when the whole second
        // changes or a fresh load forces it.
        if (second == _shownSecond && !force) return;
        _shownSecond = second;
        timeText.Content = Clock(t) + " / " + Clock(length);
    }

    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        // Minutes are not carried into hours: 125.9 gives 2:05 and 3725 gives 62:05.
        return (s / 60) + ":" + (s % 60).ToString("00");
    }
}
