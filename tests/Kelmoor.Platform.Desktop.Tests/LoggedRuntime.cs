using Kelmoor.Platform;

namespace Kelmoor.Platform.Desktop.Tests;

/// <summary>A headless runtime in a temporary folder that records what is logged.</summary>
public sealed class LoggedRuntime : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-desktop-test-").FullName;
    private readonly HeadlessHost _host;

    public LoggedRuntime()
    {
        _host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = Path.Combine(_dir, "data") });
        Log.MessageReceived += OnLog;
    }

    public List<(string Message, LogLevel Level)> Logs { get; } = new();

    public HeadlessHost Host => _host;

    /// <summary>A folder of the test's own, removed afterwards.</summary>
    public string Dir => _dir;

    private void OnLog(string message, string stack, LogLevel level)
    {
        lock (Logs) Logs.Add((message, level));
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
