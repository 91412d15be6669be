namespace Kelmoor.Platform;

/// <summary>One camera the device has: its name, which way it faces, and how the host's decoder opens it.</summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing, string Input, IReadOnlyList<string> InputOptions, bool IsSimulated = false);

/// <summary>The cameras of the device. Hosts register one; absent means no camera.</summary>
public interface ICameraService
{
    IReadOnlyList<CameraDevice> Devices { get; }
}

/// <summary>A live camera picture in a <see cref="Platform.Texture"/>: start, stop, size and the picture's rotation.</summary>
public sealed class WebCamTexture : ITicker, IDisposable
{
    private IFrameSource? _decoder;
    private bool _starting;
    private int _generation;
    private double _clock;
    private double _rate = 30;
    private long _lastIndex = -1;
    private SkiaSharp.SKImage? _shownImage;

    public WebCamTexture(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        Device = device;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
    }

    /// <summary>The cameras the running app's host knows.</summary>
#pragma warning disable IDE1006 // The engine's own name, as the app's camera code calls it.
    public static IReadOnlyList<CameraDevice> devices => Runtime.Current.Get<ICameraService>()?.Devices ?? [];
#pragma warning restore IDE1006

    public CameraDevice Device { get; }

    public string DeviceName => Device.Name;

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public Texture Texture { get; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Pixel size of the picture; 16×16 until the first frame, like a phone camera.</summary>
    public int Width => Texture.Width > 0 ? Texture.Width : 16;

    public int Height => Texture.Height > 0 ? Texture.Height : 16;

    /// <summary>Degrees clockwise the picture must be turned to stand upright.</summary>
    public int VideoRotationAngle { get; set; }

    /// <summary>Frames shown since it started.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Why the camera gave no picture, when it failed.</summary>
    public string? Error { get; private set; }

    bool ITicker.IsActive => IsPlaying;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Runtime.Current.AddTicker(this);
        if (_decoder == null && !_starting) StartAsync(++_generation).Forget("Camera.StartAsync");
    }

    private async Task StartAsync(int generation)
    {
        _starting = true;
        try
        {
            MediaInfo info;
            if (Device.IsSimulated) info = await Task.Run(() => MediaInfo.ProbeAsync(Device.Input));
            else info = new MediaInfo(Math.Clamp(RequestedWidth, 160, 1920), Math.Clamp(RequestedHeight, 120, 1080), 30, 0, 0, false, false, "mjpeg");
            if (generation != _generation || !IsPlaying) return;
            _rate = Math.Max(1, info.FrameRate);
            _clock = 0;
            _lastIndex = -1;
            var size = Device.IsSimulated ? [] : new[] { "-video_size", $"{info.Width}x{info.Height}" };
            _decoder = HostMedia.Current.OpenFrames(Device.Input, info, capacity: 2, inputOptions: Device.InputOptions.Concat(size), makeImages: true);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            Error = e.Message;
            Log.Error("Camera " + Device.Name + ": " + e.Message);
        }
        finally
        {
            _starting = false;
        }
    }

    void ITicker.Tick()
    {
        var d = _decoder;
        if (d == null || !IsPlaying) return;
        // A real camera: only the newest picture matters. The simulated one plays its file at the runtime clock's pace
        // (waiting for frames still being decoded), so a stepped clock sees the same street as a real one.
        long due = long.MaxValue;
        if (Device.IsSimulated)
        {
            _clock += Time.UnscaledDeltaTime;
            if (!d.TryPeek(out _)) _clock = Math.Min(_clock, (_lastIndex + 2) / _rate);
            due = (long)(_clock * _rate);
        }
        DecodedFrame? latest = null;
        while (d.TryPeek(out var next) && next != null && next.Index <= due && d.TryTake(out var f) && f != null)
        {
            if (latest != null)
            {
                d.Recycle(latest.Pixels);
                latest.Image?.Dispose();
            }
            latest = f;
        }
        if (latest != null)
        {
            if (latest.Image != null)
            {
                Texture.SetImage(latest.Image);
                _shownImage?.Dispose();
                _shownImage = latest.Image;
            }
            else Texture.Update(latest.Pixels, d.Width, d.Height);
            d.Recycle(latest.Pixels);
            _lastIndex = latest.Index;
            FramesShown++;
        }
        else if (d.Finished && d.Error != null && Error == null)
        {
            Error = d.Error;
            Log.Error("Camera " + Device.Name + ": " + d.Error);
        }
        if (Device.IsSimulated) Runtime.Current.RequestWake();
    }

    public void Stop()
    {
        IsPlaying = false;
        _generation++;
        _decoder?.Dispose();
        _decoder = null;
        Runtime.TryCurrent?.RemoveTicker(this);
    }

    public void Dispose()
    {
        Stop();
        Texture.Dispose();
    }
}
