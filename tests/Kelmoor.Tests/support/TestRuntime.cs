using Kelmoor.Platform;

namespace Kelmoor.Tests.Support;

/// <summary>A runtime in a temporary data folder, stepped at 60 frames per second of app time.</summary>
public sealed class TestRuntime : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestRuntime(int width = 540, int height = 960)
    {
        DataDir = Directory.CreateTempSubdirectory("kelmoor-test-").FullName;
        Runtime = new Runtime(new RuntimeOptions
        {
            PersistentDataPath = DataDir,
            PreferencesPath = Path.Combine(DataDir, "preferences.json"),
            Width = width,
            Height = height,
        });
    }

    public Runtime Runtime { get; }

    public string DataDir { get; }

    public List<(string Message, LogLevel Level)> Logs { get; } = new();

    public TestRuntime CaptureLog()
    {
        Log.MessageReceived += OnLog;
        return this;
    }

    private void OnLog(string message, string stack, LogLevel level) => Logs.Add((message, level));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    /// <summary>Runs frames until this much app time has passed.</summary>
    public void Advance(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-3));

    public void PressBack()
    {
        Runtime.Input.FeedKeyDown(Key.Escape);
        Runtime.Input.FeedKeyUp(Key.Escape);
        Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Runtime.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
