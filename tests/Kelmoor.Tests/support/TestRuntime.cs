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

    /// <summary>Steps frames of app time with short real sleeps until the condition holds (real I/O gets to finish); fails after the real time-out.</summary>
    public void StepUntil(Func<bool> condition, double timeoutSeconds = 20, string? what = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"Still waiting after {timeoutSeconds} s: {what ?? "condition"} (app time {Time.TimeSinceStart:0.0} s).");
            }
            Runtime.Frame(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps this much app time with short real sleeps, so real I/O can finish meanwhile.</summary>
    public void StepFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Frame - 1e-3);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
            Thread.Sleep(1);
        }
    }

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
