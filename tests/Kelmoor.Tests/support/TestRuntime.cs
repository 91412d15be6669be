using Kelmoor.Platform;

namespace Kelmoor.Tests.Support;

/// <summary>A runtime in a temporary data folder on the headless host, stepped at 60 frames per second of app time.</summary>
public sealed class TestRuntime : IDisposable
{
    public const float Frame = HeadlessHost.FrameSeconds;

    private readonly bool _ownFolder;

    /// <param name="dataDir">The data folder; a new temporary one when none is given (and removed at the end).</param>
    public TestRuntime(int width = 540, int height = 960, string? dataDir = null, string? preferencesPath = null)
    {
        _ownFolder = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kelmoor-test-").FullName;
        Host = HeadlessHost.Launch(new RuntimeOptions
        {
            PersistentDataPath = DataDir,
            PreferencesPath = preferencesPath ?? Path.Combine(DataDir, "preferences.json"),
            Width = width,
            Height = height,
        });
        Host.IdleWaitMilliseconds = 1;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataDir { get; }

    public List<(string Message, LogLevel Level)> Logs { get; } = new();

    public TestRuntime CaptureLog()
    {
        Log.MessageReceived += OnLog;
        return this;
    }

    private void OnLog(string message, string stack, LogLevel level) => Logs.Add((message, level));

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until this much app time has passed.</summary>
    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Steps frames until the condition holds (real I/O gets to finish meanwhile); fails once both the app time and the wall time of the time-out have passed.</summary>
    public void StepUntil(Func<bool> condition, double timeoutSeconds = 20, string? what = null)
    {
        if (!Host.StepUntil(condition, (float)timeoutSeconds))
        {
            throw new TimeoutException($"Still waiting after {timeoutSeconds} s: {what ?? "condition"} (app time {Time.TimeSinceStart:0.0} s).");
        }
    }

    /// <summary>Steps this much app time, pausing between frames so real I/O can finish meanwhile.</summary>
    public void StepFor(float seconds) => Host.StepFor(seconds);

    public void PressBack()
    {
        Runtime.Input.FeedKeyDown(Key.Escape);
        Runtime.Input.FeedKeyUp(Key.Escape);
        Step();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        if (_ownFolder) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
