namespace Kelmoor.Platform.Tests.Tweens;

/// <summary>A bare runtime on the headless host, stepped at 60 frames per second of app time.</summary>
internal sealed class TweenTestRuntime : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-tween-").FullName;

    private readonly HeadlessHost _host;

    public TweenTestRuntime() => _host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = _dir });

    public Runtime Runtime => _host.Runtime;

    public void Step(int frames = 1) => _host.Step(frames);

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
