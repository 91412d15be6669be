namespace Kelmoor.Platform;

/// <summary>
/// Plays a video file or an http(s) address into a <see cref="Platform.Texture"/>: prepare, play, pause, stop and
/// loop, with the events of a platform player. Frames are decoded by the host's media code on a worker thread; the file's
/// own sound plays through an <see cref="AudioSource"/> on the same node, which then leads the picture. Stopping,
/// disabling or destroying the player ends its child processes.
/// </summary>
public sealed class VideoPlayer : Component, ITicker
{
    private MediaInfo? _info;
    private IFrameSource? _pass;
    private IFrameSource? _nextPass;
    private PcmBuffer? _track;
    private AudioSource? _sound;
    private string _url = "";
    private int _generation;
    private bool _preparing;
    private bool _playWhenPrepared;
    private bool _startedRaised;
    private bool _soundStarted;
    private double _time;
    private long _shown = -1;
    private long _passes;
    private bool _showWhilePaused;
    private SkiaSharp.SKImage? _shownImage;

    /// <summary>The address or path to play; changing it stops what plays.</summary>
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (_url == value) return;
            Stop();
            _url = value;
        }
    }

    public bool IsLooping { get; set; }

    /// <summary>Plays the file's own sound track when it has one.</summary>
    public bool PlaySound { get; set; } = true;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPreparing => _preparing;

    /// <summary>The picture; frames replace its pixels as they are shown.</summary>
    public Texture Texture { get; } = new();

    public int Width => _info?.Width ?? 0;

    public int Height => _info?.Height ?? 0;

    /// <summary>Frames of one pass (counted exactly once a pass has been decoded whole).</summary>
    public ulong FrameCount { get; private set; }

    public float FrameRate => (float)(_info?.FrameRate ?? 0);

    /// <summary>The shown frame's index in its pass; -1 before the first.</summary>
    public long Frame => _shown;

    /// <summary>Seconds into the current pass.</summary>
    public double Time => _time;

    /// <summary>Seconds of one pass.</summary>
    public double Length => FrameRate > 0 ? FrameCount / (double)FrameRate : 0;

    /// <summary>Frames shown since play began (across loops).</summary>
    public long FramesShown { get; private set; }

    /// <summary>True when the file's picture has an alpha channel.</summary>
    public bool HasAlpha => _info?.HasAlpha ?? false;

    /// <summary>The sound track's output, when the file has one and it plays.</summary>
    public AudioSource? Sound => _soundStarted ? _sound : null;

    /// <summary>Picture time minus sound time of the last shown frame, in seconds (0 without sound).</summary>
    public double AvDrift { get; private set; }

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? PlayStarted;

    public event Action<VideoPlayer, long>? FrameReady;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    bool ITicker.IsActive => IsPlaying || _preparing;

    void ITicker.Tick() { }

    protected internal override void Awake()
    {
        _sound = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
    }

    /// <summary>Opens the address and decodes the first frame; <see cref="PrepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing) return;
        if (string.IsNullOrEmpty(_url))
        {
            Fail("No video address.");
            return;
        }
        PrepareAsync(++_generation, _url).Forget("VideoPlayer.PrepareAsync");
    }

    private async Task PrepareAsync(int generation, string url)
    {
        _preparing = true;
        Runtime.Current.AddTicker(this);
        MediaInfo info;
        try
        {
            info = await Task.Run(() => MediaInfo.ProbeAsync(url));
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or System.Text.Json.JsonException)
        {
            if (generation != _generation) return;
            _preparing = false;
            Fail(e.Message);
            return;
        }
        if (generation != _generation || IsDestroyed) return;
        _info = info;
        FrameCount = (ulong)Math.Max(0, info.FrameCount);
        try
        {
            _pass = HostMedia.Current.OpenFrames(url, info, makeImages: true);
            if (PlaySound && info.HasAudio) _track = PcmBuffer.DecodeTrack(url, info.Duration);
        }
        catch (InvalidOperationException e)
        {
            _preparing = false;
            Fail(e.Message);
        }
    }

    /// <summary>Plays from where it stands; prepares first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        IsPlaying = true;
        Runtime.Current.AddTicker(this);
        if (_sound != null && _track != null)
        {
            if (!_soundStarted)
            {
                _sound.Loop = IsLooping;
                _sound.PlayTrack(_track, _info!.Duration);
                _soundStarted = true;
            }
            else _sound.Play();
        }
    }

    /// <summary>Jumps to a time of the pass (clamped to it); the picture and the sound follow.</summary>
    public void Seek(double seconds)
    {
        if (!IsPrepared || _info == null) return;
        double rate = Math.Max(1e-3, FrameRate);
        long frame = (long)Math.Clamp(Math.Round(seconds * rate), 0, Math.Max(0, (long)FrameCount - 1));
        _pass?.Dispose();
        _nextPass?.Dispose();
        _nextPass = null;
        try { _pass = HostMedia.Current.OpenFrames(_url, _info, startFrame: frame, makeImages: true); }
        catch (InvalidOperationException e)
        {
            Fail(e.Message);
            return;
        }
        _time = frame / rate;
        _shown = frame - 1;
        if (_soundStarted && _sound != null) _sound.Time = (float)_time;
        _showWhilePaused = !IsPlaying;
    }

    public void Pause()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        if (_soundStarted) _sound?.Pause();
    }

    /// <summary>Stops, ends the decoding children and rewinds; the address stays.</summary>
    public void Stop()
    {
        _generation++;
        _preparing = false;
        _playWhenPrepared = false;
        IsPlaying = false;
        IsPrepared = false;
        _startedRaised = false;
        _pass?.Dispose();
        _nextPass?.Dispose();
        _pass = _nextPass = null;
        // The source owns the track once it plays it.
        if (_soundStarted) _sound?.Stop();
        else _track?.Dispose();
        _track = null;
        _soundStarted = false;
        _time = 0;
        _shown = -1;
        _passes = 0;
        FramesShown = 0;
        AvDrift = 0;
        if (IsAttached && !IsDestroyed) Runtime.TryCurrent?.RemoveTicker(this);
    }

    private void Fail(string message)
    {
        Log.Warning("Video " + _url + ": " + message);
        Stop();
        try { ErrorReceived?.Invoke(this, message); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected internal override void Update()
    {
        if (_pass == null) return;
        if (!IsPrepared)
        {
            if (_pass.TryPeek(out var first) && first != null)
            {
                _preparing = false;
                IsPrepared = true;
                Show(first, takeIt: false);
                Raise(PrepareCompleted);
                if (_playWhenPrepared && IsPrepared)
                {
                    _playWhenPrepared = false;
                    Play();
                }
            }
            else if (_pass.Finished)
            {
                _preparing = false;
                Fail(_pass.Error ?? "No picture could be decoded.");
            }
            return;
        }
        if (!IsPlaying)
        {
            // A seek while paused shows where it landed.
            if (_showWhilePaused && _pass.TryTake(out var f) && f != null)
            {
                _showWhilePaused = false;
                Show(f, takeIt: false);
                _pass.Recycle(f.Pixels);
            }
            return;
        }
        _showWhilePaused = false;
        Runtime.Current.RequestWake();
        Advance(Platform.Time.UnscaledDeltaTime);
    }

    private void Advance(float dt)
    {
        var pass = _pass!;
        double rate = Math.Max(1e-3, FrameRate);
        double length = FrameCount > 0 ? FrameCount / rate : double.MaxValue;
        var sound = Sound;
        if (sound is { IsPlaying: true, IsAudible: true })
        {
            double t = sound.Time;
            // The sound wrapped while the picture finishes its pass.
            if (IsLooping && t < _time - length / 2) t += length;
            _time = t;
        }
        else
        {
            _time += dt;
            // No sound to follow: wait for frames that are still being decoded rather than skip them.
            if (!pass.TryPeek(out _) && !pass.Finished) _time = Math.Min(_time, (_shown + 2) / rate);
            // A silent track keeps to the picture (a stepped clock can outrun the decoder).
            if (sound is { IsPlaying: true } && Math.Abs(sound.Time - _time) > 0.04 && _time < sound.Length) sound.Time = (float)_time;
        }

        long due = (long)Math.Floor(_time * rate + 1e-6);
        DecodedFrame? latest = null;
        while (pass.TryPeek(out var f) && f != null && f.Index <= due)
        {
            pass.TryTake(out f);
            if (latest != null)
            {
                // Skipped: never shown (unless it is the first frame, shown when it was prepared).
                pass.Recycle(latest.Pixels);
                if (!ReferenceEquals(latest.Image, _shownImage)) latest.Image?.Dispose();
            }
            latest = f;
        }
        if (latest != null)
        {
            Show(latest, takeIt: true);
            pass.Recycle(latest.Pixels);
        }

        if (!_startedRaised && _shown >= 0)
        {
            _startedRaised = true;
            Raise(PlayStarted);
        }

        if (IsLooping && pass.Finished && _nextPass == null && pass.Error == null && _info != null)
        {
            // Decode the next pass while this one's last frames play, so the loop shows no gap.
            try { _nextPass = HostMedia.Current.OpenFrames(_url, _info, makeImages: true); }
            catch (InvalidOperationException e) { Fail(e.Message); return; }
        }
        if (pass.Finished && pass.Queued == 0)
        {
            if (pass.Error != null && pass.Decoded == 0)
            {
                Fail(pass.Error);
                return;
            }
            if (pass.Decoded > 0 && pass.StartFrame == 0) FrameCount = (ulong)pass.Decoded;
            double passLength = FrameCount / rate;
            if (_time < passLength) return;
            Raise(LoopPointReached);
            if (!IsLooping || _nextPass == null)
            {
                IsPlaying = false;
                if (_soundStarted) _sound?.Stop();
                _soundStarted = false;
                Runtime.Current.RemoveTicker(this);
                return;
            }
            pass.Dispose();
            _pass = _nextPass;
            _nextPass = null;
            _passes++;
            _time = Math.Max(0, _time - passLength);
            _shown = -1;
        }
    }

    private void Show(DecodedFrame frame, bool takeIt)
    {
        if (frame.Image != null)
        {
            Texture.SetImage(frame.Image);
            // Frames are large (8 MB at 2048x1024): the one replaced goes at once, not when the collector gets to it.
            // Drawing is synchronous and cached layers hold their own reference. (The first frame is shown twice:
            // when it is prepared, and when it is due.)
            if (!ReferenceEquals(_shownImage, frame.Image)) _shownImage?.Dispose();
            _shownImage = frame.Image;
        }
        else Texture.Update(frame.Pixels, _info!.Width, _info.Height);
        _shown = frame.Index;
        if (!takeIt) return;
        FramesShown++;
        double rate = Math.Max(1e-3, FrameRate);
        var sound = Sound;
        AvDrift = sound is { IsPlaying: true } ? frame.Index / rate - sound.Time : 0;
        try { FrameReady?.Invoke(this, frame.Index); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Raise(Action<VideoPlayer>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { Log.Exception(e); }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        Texture.Dispose();
    }
}
