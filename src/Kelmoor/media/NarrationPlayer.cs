using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Media;

public enum NarrationState
{
    /// <summary>Nothing loaded, or the narration played to its end.</summary>
    Idle,

    /// <summary>The clip is being read from the media cache.</summary>
    Loading,

    Playing,

    Paused,
}

/// <summary>
/// The one narration player of the app: it plays a stop's narration from the media cache and goes on while the
/// visitor moves between screens. It keeps where each narration was left, stops on a language change, and starts a
/// stop's narration on arrival when the visitor has asked for that.
/// </summary>
public sealed class NarrationPlayer : Singleton<NarrationPlayer>
{
    /// <summary>Preference: 1 starts a stop's narration when the visitor arrives at it (0 by default).</summary>
    public const string AutoPlayKey = "KelMoorNarrationAutoPlay";

    public const float SkipSeconds = 15f;

    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = [0.75f, 1f, 1.25f, 1.5f];

    // While playing, the mark follows this often (seconds of narration) and is written each time, so a process that is killed
    // keeps where it was within these seconds; pause and stop write it too.
    private const float MarkEvery = 5f;

    public AudioSource player = null!;

    private int _load;
    private float _markedAt;

    /// <summary>The stop whose narration is loaded, loading or playing.</summary>
    public Poi? Stop { get; private set; }

    public NarrationState State { get; private set; }

    /// <summary>Playback speed with the pitch kept; it stays for the next narration and the next start.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>Preference: the narration speed in percent (75, 100, 125, 150).</summary>
    public const string SpeedKey = "KelMoorNarrationSpeed";

    /// <summary>True while a narration plays, loads or waits paused part-way: what the mini-player shows.</summary>
    public bool IsActive => State != NarrationState.Idle;

    /// <summary>Seconds into the narration.</summary>
    public float Position => player.Clip == null ? 0 : player.Time;

    /// <summary>Seconds of the narration (0 until it is loaded).</summary>
    public float Length => player.Clip == null ? 0 : player.Length;

    /// <summary>Raised when the stop, the state or the speed changes, and after a seek; not as the position moves.</summary>
    public event Action? Changed;

    /// <summary>Preference "Play narration on arrival".</summary>
    public static bool AutoPlay
    {
        get => Prefs.GetInt(AutoPlayKey, 0) == 1;
        set
        {
            Prefs.SetInt(AutoPlayKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public override void OnAwake()
    {
        base.OnAwake();
        player = Node.AddComponent<AudioSource>();
        player.Ended += _ => Finished();
        float kept = Prefs.GetInt(SpeedKey, 100) / 100f;
        if (Speeds.Contains(kept)) Speed = kept;
    }

    protected override void OnEnable()
    {
        Events.OnLanguageChanged += OnLanguageChanged;
        Events.OnNearestSculpture += OnNearestSculpture;
    }

    protected override void OnDisable()
    {
        Events.OnLanguageChanged -= OnLanguageChanged;
        Events.OnNearestSculpture -= OnNearestSculpture;
    }

    /// <summary>"2:10": minutes and seconds of a narration, whole seconds down.</summary>
    public static string Clock(float seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when <paramref name="poi"/>'s narration is the loaded one.</summary>
    public bool IsFor(Poi? poi) => poi != null && Stop != null && Stop.num == poi.num && Stop.audio_file == poi.audio_file;

    /// <summary>Plays the stop's narration from <paramref name="from"/> seconds; a clip the caller already read is used as it is.</summary>
    public async Task Play(Poi poi, float from = 0, AudioClip? clip = null)
    {
        if (IsFor(poi) && player.Clip != null)
        {
            // Loaded already (paused, or played to its end): go on from the second asked for.
            player.Play();
            player.Time = Math.Clamp(from, 0, Math.Max(0, Length - 0.05f));
            _markedAt = from;
            State = NarrationState.Playing;
            Raise();
            return;
        }
        if (poi.audio_file.Length == 0)
        {
            UIController.instance?.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Narration_Unavailable"));
            return;
        }
        Leave();
        Stop = poi;
        int load = ++_load;
        State = NarrationState.Loading;
        Raise();
        if (clip == null) await Services.DownloadAudio(poi.audio_file, c => clip = c);
        // Another narration, a close or a language change came meanwhile.
        if (load != _load || IsDestroyed) return;
        if (clip == null)
        {
            Stop = null;
            State = NarrationState.Idle;
            Raise();
            UIController.instance?.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Narration_Unavailable"));
            return;
        }
        player.Clip = clip;
        player.Tempo = Speed;
        player.Play();
        if (from > 0) player.Time = Math.Min(from, clip.Length);
        _markedAt = from;
        State = NarrationState.Playing;
        Raise();
    }

    /// <summary>Pauses while playing; otherwise plays the loaded narration on (or again from the start once it ended).</summary>
    public void Toggle()
    {
        if (State == NarrationState.Playing) Pause();
        else if (player.Clip != null) Resume();
        else if (Stop != null && State == NarrationState.Idle) Play(Stop).Forget("NarrationPlayer.Play");
    }

    public void Pause()
    {
        if (State != NarrationState.Playing) return;
        player.Pause();
        State = NarrationState.Paused;
        KeepMark(save: true);
        Raise();
    }

    public void Resume()
    {
        if (player.Clip == null || State == NarrationState.Playing || State == NarrationState.Loading) return;
        player.Play();
        State = NarrationState.Playing;
        Raise();
    }

    /// <summary>Goes to a second of the narration, kept within it; the very end finishes it.</summary>
    public void Seek(float seconds)
    {
        if (player.Clip == null) return;
        float t = Math.Clamp(seconds, 0, Length);
        if (t >= Length)
        {
            Finished();
            return;
        }
        player.Time = t;
        if (State == NarrationState.Paused) KeepMark(save: false);
        Raise();
    }

    /// <summary>Back (negative) or forward by some seconds.</summary>
    public void Skip(float seconds) => Seek(Position + seconds);

    public void SetSpeed(float speed)
    {
        if (!Speeds.Contains(speed) || speed == Speed) return;
        Speed = speed;
        Prefs.SetInt(SpeedKey, (int)MathF.Round(speed * 100));
        Prefs.Save();
        // The clip's second stays; the stretched copy decodes off the main thread.
        if (player.Clip != null) player.Tempo = speed;
        Raise();
    }

    /// <summary>The next speed of <see cref="Speeds"/>, round to the slowest after the fastest.</summary>
    public void NextSpeed() => SetSpeed(Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length]);

    /// <summary>Stops the narration and forgets it; where it was left stays marked for next time.</summary>
    public void Close()
    {
        Leave();
        Raise();
    }

    /// <summary>The second where the stop's narration was left, when it is not the loaded one.</summary>
    public float? ResumeMark(Poi poi)
    {
        var saved = Saved;
        return saved == null || poi.audio_file.Length == 0 ? null : NarrationMarks.Get(saved, poi.num, poi.audio_file);
    }

    protected override void Update()
    {
        if (State != NarrationState.Playing) return;
        if (Math.Abs(Position - _markedAt) >= MarkEvery) KeepMark(save: true);
        // A screen with a sound of its own (the 360° video tells the stop's narration too, the guide speaks) pauses it.
        if (UIController.instance is { } c && c.currentScreens.Count > 0 && c.currentScreens[^1] is ScreenType.Video360 or ScreenType.VideoPlayerCamera) Pause();
    }

    private void Leave()
    {
        _load++;
        if (player.Clip != null && State != NarrationState.Idle) KeepMark(save: true);
        player.Stop();
        player.Clip = null;
        Stop = null;
        State = NarrationState.Idle;
    }

    private void Finished()
    {
        if (Stop != null && Saved is { } saved)
        {
            NarrationMarks.Clear(saved, Stop.num);
            SavedDataHandler.instance.SaveData();
        }
        // The clip stays loaded, so a tap on play starts it again at once.
        player.Stop();
        State = NarrationState.Idle;
        Raise();
    }

    private void KeepMark(bool save)
    {
        _markedAt = Position;
        if (Stop == null || Saved is not { } saved) return;
        NarrationMarks.Set(saved, Stop.num, Stop.audio_file, Position, Length);
        if (save) SavedDataHandler.instance.SaveData();
    }

    private static SaveData? Saved => SavedDataHandler.instance is { IsDestroyed: false } keeper ? keeper._saveData : null;

    private void OnLanguageChanged()
    {
        if (Stop != null || State != NarrationState.Idle) Close();
    }

    private void OnNearestSculpture(string num, bool isNearest)
    {
        if (!isNearest || !AutoPlay) return;
        var poi = ApiHandler.instance?.data.trailPois.Find(p => p.num == num);
        if (poi == null || poi.audio_file.Length == 0) return;
        if (IsFor(poi) && State is NarrationState.Playing or NarrationState.Loading) return;
        if (IsFor(poi) && State == NarrationState.Paused) Resume();
        else Play(poi).Forget("NarrationPlayer.Play");
    }

    private void Raise()
    {
        try { Changed?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
