namespace Kelmoor;

/// <summary>What `kelmoor sync` was asked to do.</summary>
public sealed record SyncOptions(string Server, string DataDir, int? Language);

/// <summary>`kelmoor sync`: fills a data folder from a content server without opening the app.</summary>
public static class Sync
{
    /// <summary>Runs the sync and returns the process exit code.</summary>
    public static Task<int> RunAsync(SyncOptions options, CancellationToken cancellationToken)
    {
        // Placeholder until the content layer provides the download without a window.
        Console.Error.WriteLine("kelmoor sync is not available in this build yet.");
        return Task.FromResult(2);
    }
}
