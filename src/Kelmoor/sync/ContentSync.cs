namespace Kelmoor;

/// <summary>What a sync is asked to do: fill <see cref="DataDir"/> from the content server at <see cref="BaseURL"/>.</summary>
public sealed record ContentSyncRequest(string BaseURL, string DataDir, int? Language)
{
    /// <summary>Real seconds after which whatever has not loaded counts as failed. Queued lists go one at a time, so a server that
    /// keeps timing out needs minutes.</summary>
    public double TimeoutSeconds { get; init; } = 600;

    /// <summary>Real seconds without any answer from the server (no reply, no error page) after which it counts as unreachable.</summary>
    public double SilentServerSeconds { get; init; } = 30;

    /// <summary>App seconds per real second: above 1 the queue's ticks and the retry waits pass faster; HTTP time-outs stay real.</summary>
    public double ClockRate { get; init; } = 1;

    /// <summary>Called on the sync's thread once the language is chosen.</summary>
    public Action<SyncLanguage>? LanguageChosen { get; init; }

    /// <summary>Called on the sync's thread with each popup the app shows (title, message).</summary>
    public Action<string, string>? PopupShown { get; init; }
}

/// <summary>The language a sync loads: its name, its index in LANGUAGES and the server's id.</summary>
public sealed record SyncLanguage(string Name, int Index, string Id);

public enum SyncOutcome
{
    /// <summary>Every list and every media file arrived.</summary>
    Loaded,
    /// <summary>Something is missing (see <see cref="SyncReport.Failed"/>).</summary>
    Failed,
    /// <summary>Something is missing when the time-out passed.</summary>
    TimedOut,
    /// <summary>The server gave no answer at all.</summary>
    Unreachable,
    /// <summary>The server offers no language with the index asked for.</summary>
    NoSuchLanguage,
    /// <summary>The data folder cannot be made.</summary>
    UnusableDataDir,
    Cancelled,
}

/// <summary>What a sync loaded and what it did not.</summary>
public sealed record SyncReport(SyncOutcome Outcome)
{
    /// <summary>Each list that loaded, in the order of the requests: its label and what came ("12 stops, 30 quiz questions").</summary>
    public IReadOnlyList<(string Label, string Summary)> Loaded { get; init; } = [];

    /// <summary>The media step: how many files it listed and how their download went; null when it never started.</summary>
    public string? Media { get; init; }

    /// <summary>One line per thing missing, with its reason.</summary>
    public IReadOnlyList<string> Failed { get; init; } = [];

    /// <summary>Every popup the app showed, once each.</summary>
    public IReadOnlyList<(string Title, string Message)> Popups { get; init; } = [];

    /// <summary>Why the sync could not run (unreachable server, data folder), when it could not.</summary>
    public string? Problem { get; init; }

    /// <summary>The language index the sync went by (asked for, else the stored one).</summary>
    public int LanguageIndex { get; init; }

    /// <summary>The names of the languages the server offers, when the index asked for is not one of them.</summary>
    public IReadOnlyList<string> Offered { get; init; } = [];
}

/// <summary>A sync: the full content reload and the first media download without a window, as the app's start-up does them.</summary>
public static class ContentSync
{
    /// <summary>Runs the sync on a thread of its own (the runtime and everything on it live there, stepped in real time).</summary>
    public static Task<SyncReport> RunAsync(ContentSyncRequest request, CancellationToken cancellationToken) =>
        Task.Factory.StartNew(() => new SyncRun(request).Run(cancellationToken), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
