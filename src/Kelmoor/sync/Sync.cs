namespace Kelmoor;

/// <summary>What `kelmoor sync` was asked to do. With no server, <see cref="StartServer"/> supplies one (the embedded demo server).</summary>
public sealed record SyncOptions(string? Server, string DataDir, int? Language)
{
    /// <summary>Starts a content server in-process when <see cref="Server"/> is absent.</summary>
    public Func<CancellationToken, Task<SyncServer>>? StartServer { get; init; }

    /// <summary>Where the report goes; standard output when not set.</summary>
    public TextWriter? Out { get; init; }

    /// <summary>Real seconds after which whatever has not loaded counts as failed. Queued lists go one at a time, so a server that
    /// keeps timing out needs minutes.</summary>
    public double TimeoutSeconds { get; init; } = 600;

    /// <summary>Real seconds without any answer from the server (no reply, no error page) after which it counts as unreachable.</summary>
    public double SilentServerSeconds { get; init; } = 30;

    /// <summary>App seconds per real second: above 1 the queue's ticks and the retry waits pass faster; HTTP time-outs stay real.</summary>
    public double ClockRate { get; init; } = 1;
}

/// <summary>A content server started for one sync: its base address and how to stop it.</summary>
public sealed class SyncServer(string baseUrl, Func<ValueTask> stop)
{
    public string BaseURL { get; } = baseUrl;

    public ValueTask StopAsync() => stop();
}

/// <summary>`kelmoor sync`: runs the full content reload without a window and reports what loaded and what failed.</summary>
public static class Sync
{
    /// <summary>Runs the sync and returns the process exit code: 0 when everything loaded, 1 when something failed, 2 for unusable arguments.</summary>
    public static async Task<int> RunAsync(SyncOptions options, CancellationToken cancellationToken)
    {
        var output = options.Out ?? Console.Out;
        if (File.Exists(options.DataDir))
        {
            output.WriteLine($"The data folder {options.DataDir} is a file.");
            return 2;
        }
        SyncServer? started = null;
        string baseUrl;
        if (options.Server != null)
        {
            baseUrl = options.Server;
        }
        else if (options.StartServer != null)
        {
            started = await options.StartServer(cancellationToken);
            baseUrl = started.BaseURL;
            output.WriteLine("Started the demo content server at " + baseUrl);
        }
        else
        {
            output.WriteLine("No content server: give --server URL.");
            return 2;
        }
        try
        {
            // The runtime and everything on it live on one thread of their own, stepped in real time.
            var run = new SyncRun(options, baseUrl, output);
            return await Task.Factory.StartNew(() => run.Run(cancellationToken), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            if (started != null) await started.StopAsync();
        }
    }
}
