namespace Kelmoor.Platform.Tests.Tweens;

/// <summary>A bare runtime stepped at 60 frames per second of app time.</summary>
internal sealed class TweenTestRuntime : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-tween-").FullName;

    public TweenTestRuntime() => Runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _dir });

    public Runtime Runtime { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
