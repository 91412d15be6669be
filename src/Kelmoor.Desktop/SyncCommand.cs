using System.CommandLine;

namespace Kelmoor.Desktop;

/// <summary>What `kelmoor sync` was asked to do. With no server, <see cref="StartServer"/> supplies one (the embedded demo server).</summary>
public sealed record SyncOptions(string? Server, string DataDir, int? Language)
{
    /// <summary>Starts a content server in-process when <see cref="Server"/> is absent.</summary>
    public Func<CancellationToken, Task<SyncServer>>? StartServer { get; init; }

    /// <summary>Where the report goes; standard output when not set.</summary>
    public TextWriter? Out { get; init; }

    /// <summary>Real seconds after which whatever has not loaded counts as failed.</summary>
    public double TimeoutSeconds { get; init; } = 600;

    /// <summary>Real seconds without any answer from the server after which it counts as unreachable.</summary>
    public double SilentServerSeconds { get; init; } = 30;

    /// <summary>App seconds per real second (tests run the queue's ticks faster).</summary>
    public double ClockRate { get; init; } = 1;
}

/// <summary>A content server started for one sync: its base address and how to stop it.</summary>
public sealed class SyncServer(string baseUrl, Func<ValueTask> stop)
{
    public string BaseURL { get; } = baseUrl;

    public ValueTask StopAsync() => stop();
}

/// <summary>`kelmoor sync`: runs the app's <see cref="ContentSync"/> and prints what loaded and what failed.</summary>
public static class SyncCommand
{
    public static Command Build()
    {
        var server = KelmoorCommand.ServerOption();
        var dataDir = new Option<string>("--data-dir") { Description = "The data folder to fill", HelpName = "DIR", Required = true };
        var language = KelmoorCommand.ParsedOption<int>("--language", "a language index of 0 or more",
            w => int.TryParse(w, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : (int?)null);
        language.Description = "Language index (default: the stored one, else 0)";
        language.HelpName = "N";
        var timeout = KelmoorCommand.ParsedOption<double>("--timeout", "a number of seconds above 0",
            w => double.TryParse(w, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0 && double.IsFinite(t) ? t : (double?)null);
        timeout.Description = "Seconds after which whatever has not loaded counts as failed (default 600)";
        timeout.HelpName = "SECONDS";
        var sync = new Command("sync", "Download the content and media into a data folder without opening the app (with no --server, from the demo server started in-process)")
        {
            server, dataDir, language, timeout,
        };
        sync.SetAction((pr, ct) => RunAsync(new SyncOptions(pr.GetValue(server), Path.GetFullPath(pr.GetValue(dataDir)!), pr.GetValue(language))
        {
            StartServer = AppContentServer.StartAsync,
            TimeoutSeconds = pr.GetValue(timeout) ?? 600,
        }, ct));
        return sync;
    }

    /// <summary>Runs the sync and returns the process exit code: 0 when everything loaded, 1 when something failed, 2 for unusable arguments, 130 when cancelled.</summary>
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
            output.WriteLine($"Syncing from {baseUrl} into {Path.GetFullPath(options.DataDir)}");
            var report = await ContentSync.RunAsync(new ContentSyncRequest(baseUrl, options.DataDir, options.Language)
            {
                TimeoutSeconds = options.TimeoutSeconds,
                SilentServerSeconds = options.SilentServerSeconds,
                ClockRate = options.ClockRate,
                LanguageChosen = l => output.WriteLine($"Language {l.Name} (index {l.Index}, lang_id {l.Id})"),
                PopupShown = (title, msg) => output.WriteLine("  popup  " + title + ": " + OneLine(msg)),
            }, cancellationToken);
            return Print(report, options, baseUrl, output);
        }
        finally
        {
            if (started != null) await started.StopAsync();
        }
    }

    private static int Print(SyncReport report, SyncOptions options, string baseUrl, TextWriter output)
    {
        switch (report.Outcome)
        {
            case SyncOutcome.UnusableDataDir:
                output.WriteLine(report.Problem);
                return 2;
            case SyncOutcome.Cancelled:
                output.WriteLine("Cancelled.");
                return 130;
            case SyncOutcome.Unreachable:
                output.WriteLine($"The content server at {baseUrl} gave no answer in {options.SilentServerSeconds:0} s" +
                    (report.Problem != null ? ": " + report.Problem : "."));
                return 1;
            case SyncOutcome.NoSuchLanguage:
                output.WriteLine($"No language with index {report.LanguageIndex}: the server offers " +
                    string.Join(", ", report.Offered) + " (indices 0 to 5 in the order of LANGUAGES).");
                return 2;
        }
        output.WriteLine("Loaded:");
        foreach (var (label, summary) in report.Loaded) output.WriteLine($"  {label,-18} {summary}");
        if (report.Media != null) output.WriteLine($"  {"media files",-18} {report.Media}");
        if (report.Outcome == SyncOutcome.Loaded)
        {
            output.WriteLine("Everything loaded.");
            return 0;
        }
        output.WriteLine(report.Outcome == SyncOutcome.TimedOut ? $"Failed (gave up after {options.TimeoutSeconds:0} s):" : "Failed:");
        foreach (var f in report.Failed) output.WriteLine("  " + f);
        foreach (var (title, msg) in report.Popups) output.WriteLine("  the app showed " + title + ": " + OneLine(msg));
        return 1;
    }

    private static string OneLine(string text) => text.Replace("\n", " ");
}
