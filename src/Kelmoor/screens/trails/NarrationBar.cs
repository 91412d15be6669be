using System.Globalization;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>
/// A stop's narration controls on its page: play and pause, 15 s back and forward, the seek bar with the time played
/// and left, the speed, and "Resume at 2:10" where the visitor left it. The app's one <see cref="NarrationPlayer"/>
/// plays; the bar only shows it and asks it, so leaving the page leaves the narration playing.
/// </summary>
public sealed class NarrationBar : Component
{
    // The labels follow the playing narration this often; the seek bar every frame the second moves on screen.
    private const float LabelSeconds = 0.25f;

    public Button playButton = null!;
    public Scenes.Kit.Icon playIcon = null!;
    public Button backButton = null!;
    public Button forwardButton = null!;
    public SeekBar seekBar = null!;
    public Text txtElapsed = null!;
    public Text txtRemaining = null!;
    public Text txtSpeed = null!;
    public Text txtTitle = null!;
    public Node resumeObj = null!;
    public Text txtResume = null!;

    private Poi? _poi;
    private AudioClip? _clip;
    private NarrationPlayer? _player;
    private Canvas? _canvas;
    private float _sinceLabels;

    /// <summary>The stop the bar is for.</summary>
    public Poi? Poi => _poi;

    /// <summary>The resume offer's second, when it shows.</summary>
    public float? ResumeAt { get; private set; }

    private NarrationPlayer? Player => _player is { IsDestroyed: false } ? _player : _player = NarrationPlayer.instance is { IsDestroyed: false } p ? p : null;

    /// <summary>True when the loaded narration is this stop's and it plays, loads or is paused part-way.</summary>
    public bool IsLive => Player is { } p && p.IsFor(_poi) && p.IsActive;

    protected override void Awake() => _canvas = Node.GetComponentInParent<Canvas>();

    protected override void OnEnable()
    {
        if (Player is { } p) p.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_player != null) _player.Changed -= Refresh;
    }

    /// <summary>Shows the bar for a stop with a narration (and hides it for one without); the clip is read ahead, so its length shows.</summary>
    public void Show(Poi poi)
    {
        _poi = poi;
        _clip = null;
        bool has = StopDetails.HasNarration(poi);
        Node.SetActive(has);
        if (!has) return;
        Refresh();
        if (Player?.IsFor(poi) == true && Player.player.Clip != null) return;
        Services.DownloadAudio(poi.audio_file, clip =>
        {
            if (IsDestroyed || _poi != poi) return;
            _clip = clip;
            Refresh();
        }).Forget("NarrationBar.DownloadAudio");
    }

    public void PlayPause()
    {
        if (_poi == null || Player is not { } p) return;
        if (p.IsFor(_poi) && (p.player.Clip != null || p.State == NarrationState.Loading)) p.Toggle();
        else p.Play(_poi, 0, _clip).Forget("NarrationBar.Play");
    }

    public void Back() => Skip(-NarrationPlayer.SkipSeconds);

    public void Forward() => Skip(NarrationPlayer.SkipSeconds);

    private void Skip(float seconds)
    {
        if (IsLive) Player!.Skip(seconds);
    }

    public void NextSpeed() => Player?.NextSpeed();

    public void Resume()
    {
        if (_poi != null && ResumeAt is { } at && Player is { } p) p.Play(_poi, at, _clip).Forget("NarrationBar.Play");
    }

    /// <summary>The finger let go of the seek bar.</summary>
    public void SeekReleased(float value)
    {
        if (IsLive) Player!.Seek(value * Player.Length);
    }

    protected override void Update()
    {
        if (!IsLive || _canvas is { Enabled: false }) return;
        var p = Player!;
        if (!seekBar.IsHeld && p.Length > 0) seekBar.SetValueWithoutNotify(p.Position / p.Length);
        _sinceLabels += Time.UnscaledDeltaTime;
        if (_sinceLabels < LabelSeconds && !seekBar.IsHeld) return;
        _sinceLabels = 0;
        ShowTimes(seekBar.IsHeld ? seekBar.Value * p.Length : p.Position, p.Length);
    }

    private void Refresh()
    {
        if (_poi == null) return;
        var p = Player;
        bool live = IsLive;
        bool playing = live && p!.State is NarrationState.Playing or NarrationState.Loading;
        playIcon.Kind = playing ? Scenes.Kit.IconKind.Pause : Scenes.Kit.IconKind.Play;
        backButton.Interactable = forwardButton.Interactable = seekBar.Interactable = live && p!.player.Clip != null;
        float length = live ? p!.Length : p != null && p.IsFor(_poi) && p.player.Clip != null ? p.Length : _clip?.Length ?? 0;
        float position = live ? p!.Position : 0;
        seekBar.SetValueWithoutNotify(length > 0 ? position / length : 0);
        ShowTimes(position, length);
        txtSpeed.Content = SpeedText(p?.Speed ?? 1f);
        txtTitle.Content = live && p!.State == NarrationState.Loading ? Localised("Loading", "Loading…") : Localised("Narration", "Narration");
        ResumeAt = live ? null : p?.ResumeMark(_poi);
        resumeObj.SetActive(ResumeAt != null);
        if (ResumeAt is { } at) Scenes.Kit.Ui.FitPill(txtResume, ResumeText(at));
    }

    private void ShowTimes(float position, float length)
    {
        txtElapsed.Content = Clock(position);
        txtRemaining.Content = length > 0 ? "-" + Clock(Math.Max(0, length - position)) : "";
    }

    /// <summary>"2:10": minutes and seconds played, whole seconds down.</summary>
    public static string Clock(float seconds) => NarrationPlayer.Clock(seconds);

    /// <summary>"1.25×".</summary>
    public static string SpeedText(float speed) => speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";

    /// <summary>"Resume at 2:10" in the selected language.</summary>
    public static string ResumeText(float seconds) => string.Format(CultureInfo.InvariantCulture, Localised("Resume_At", "Resume at {0}"), Clock(seconds));

    private static string Localised(string key, string english)
    {
        if (!Localization.IsInitialized) return english;
        var text = Localization.GetLocalizedString(UITextTables.TableName, key);
        return text == key ? english : text;
    }
}
