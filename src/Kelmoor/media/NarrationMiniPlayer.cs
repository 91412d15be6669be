using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Media;

/// <summary>
/// The compact player over every screen while a narration plays, loads or waits paused part-way: the stop's name (a tap
/// opens its page), the time, play and pause, a thin progress line and close. It gives way on the narrated stop's own
/// page, whose bar shows the same, and keeps the screens' bodies clear of itself while it shows.
/// </summary>
public sealed class NarrationMiniPlayer : Component
{
    /// <summary>Height of the card and the gap under it, in design units: the room each body keeps while it shows.</summary>
    public const float Room = 168 + 2 * Theme.GapSmall;

    private const float LabelSeconds = 0.25f;

    public Text txtTitle = null!;
    public Text txtTime = null!;
    public Slider progress = null!;
    public Scenes.Kit.Icon playIcon = null!;

    /// <summary>The stop pages the stop's name opens and gives way to.</summary>
    public IStopPages? stopPages;

    private Canvas _canvas = null!;
    private NarrationPlayer? _player;
    private float _sinceLabels;

    /// <summary>True while the mini-player is on screen.</summary>
    public bool IsShown => _canvas.Enabled;

    private NarrationPlayer? Player => _player is { IsDestroyed: false } ? _player : _player = NarrationPlayer.instance is { IsDestroyed: false } p ? p : null;

    protected override void Awake()
    {
        _canvas = Node.GetComponent<Canvas>()!;
        BottomInset.Set(0);
    }

    protected override void Start()
    {
        if (Player is { } p) p.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_player != null) _player.Changed -= Refresh;
        BottomInset.Set(0);
    }

    public void PlayPause() => Player?.Toggle();

    public void Close() => Player?.Close();

    /// <summary>Opens the narrated stop's page.</summary>
    public void OpenStop()
    {
        if (Player?.Stop is { } poi) stopPages?.Open(poi);
    }

    protected override void Update()
    {
        bool show = ShouldShow();
        if (show != _canvas.Enabled)
        {
            _canvas.Enabled = show;
            BottomInset.Set(show ? Room : 0);
            if (show) Refresh();
        }
        if (!show || Player is not { State: NarrationState.Playing } p) return;
        _sinceLabels += Time.UnscaledDeltaTime;
        if (_sinceLabels < LabelSeconds) return;
        _sinceLabels = 0;
        ShowTime(p);
    }

    private bool ShouldShow()
    {
        if (Player is not { IsActive: true } p || UIController.instance is not { } c) return false;
        // The screen under any menu or popup decides.
        var top = c.currentScreens.LastOrDefault(t => t is not (ScreenType.Menu or ScreenType.PopupMSG or ScreenType.PopupDownloding));
        // Between two screens (the 0.2 s of a switch) it stays as it was, rather than blink.
        if (top == ScreenType.None) return _canvas.Enabled;
        // The stop's own page has the full bar; full-screen media and the first start have no room for it.
        if (top is ScreenType.PhysicalPoiDetails or ScreenType.InformationalPoiDetails && p.Stop is { } stop && stopPages?.IsShowing(stop) == true) return false;
        return top is not (ScreenType.Splash or ScreenType.Walkthrough or ScreenType.VideoPlayerCamera or ScreenType.Image360 or ScreenType.Video360);
    }

    private void Refresh()
    {
        if (Player is not { } p) return;
        txtTitle.Content = p.Stop?.Name ?? "";
        playIcon.Kind = p.State is NarrationState.Playing or NarrationState.Loading ? Scenes.Kit.IconKind.Pause : Scenes.Kit.IconKind.Play;
        ShowTime(p);
    }

    private void ShowTime(NarrationPlayer p)
    {
        float length = p.Length;
        progress.Value = length > 0 ? p.Position / length : 0;
        txtTime.Content = length > 0 ? NarrationPlayer.Clock(p.Position) + " / " + NarrationPlayer.Clock(length) : "";
    }
}
