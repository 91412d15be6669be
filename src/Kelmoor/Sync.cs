using System.Diagnostics;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>What `kelmoor sync` was asked to do.</summary>
public sealed record SyncOptions(string Server, string DataDir, int? Language);

/// <summary>`kelmoor sync`: fills a data folder from a content server without opening the app — the content lists, then
/// the first media download, exactly as the app's start-up runs them, on a stepped clock.</summary>
public static class Sync
{
    /// <summary>Real seconds to wait for the content lists before giving up (setting Sync:ContentTimeOutSeconds, default 90).</summary>
    public static float ContentTimeOutSeconds => AppConfig.GetFloat("Sync:ContentTimeOutSeconds", 90f);

    /// <summary>Runs the sync and returns the process exit code: 0 when every file is in the cache, 1 when something failed, 2 for bad input.</summary>
    public static Task<int> RunAsync(SyncOptions options, CancellationToken cancellationToken) => RunAsync(options, Console.Out, Console.Error, cancellationToken);

    public static Task<int> RunAsync(SyncOptions options, TextWriter output, TextWriter errors, CancellationToken cancellationToken)
    {
        // The runtime belongs to the thread that steps it.
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Run(options, output, errors, cancellationToken)); }
            catch (Exception e) { done.SetException(e); }
        })
        {
            Name = "kelmoor sync",
            IsBackground = true,
        };
        thread.Start();
        return done.Task;
    }

    private static int Run(SyncOptions o, TextWriter output, TextWriter errors, CancellationToken cancel)
    {
        if (File.Exists(o.DataDir))
        {
            errors.WriteLine($"The data folder {o.DataDir} is a file.");
            return 2;
        }
        Directory.CreateDirectory(o.DataDir);
        GameData.BaseURL = o.Server;
        Services.ResetTimeOuts();
        Events.Reset();
        using var host = HeadlessHost.Launch(new RuntimeOptions
        {
            PersistentDataPath = o.DataDir,
            PreferencesPath = Path.Combine(o.DataDir, "preferences.json"),
        });
        ApiHandler handler;
        using (host.Runtime.DeferAwake())
        {
            new Node("Services").AddComponent<Services>();
            handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
        host.Step(2);

        int index = o.Language ?? Prefs.GetInt(GameData.MULTI_LANGUAGE, 0);
        handler.currentLanguage = handler.data.LanguageRecord(index);
        if (handler.currentLanguage == null)
        {
            errors.WriteLine($"No language has the index {index}; the languages are " +
                string.Join(", ", Enum.GetValues<LANGUAGES>().Select(l => $"{(int)l} {l}")) + ".");
            return 2;
        }
        var receiver = new CountReceiver();
        handler.downloadReceiver = receiver;
        output.WriteLine($"Syncing {handler.currentLanguage.name} from {GameData.BaseURL} into {o.DataDir}");
        handler.LoadInitData();

        var clock = Stopwatch.StartNew();
        if (!StepUntil(host, () => receiver.Total != null, cancel, ContentTimeOutSeconds))
        {
            errors.WriteLine(cancel.IsCancellationRequested ? "Stopped." : $"The content lists did not all arrive within {ContentTimeOutSeconds:0} s: {Missing(handler)}.");
            return 1;
        }
        var d = handler.data;
        output.WriteLine($"Content: {d.menuList.Count} menu entries, {d.walkThroughs.Count} walkthrough pages, {d.trails.Count} trails, " +
            $"{d.trailPois.Count} stops, {d.sculptureEvents.Count} events, {d.localLinks.Count} local links ({clock.Elapsed.TotalSeconds:0.0} s)");
        output.WriteLine($"Media: {receiver.Total} file(s) to fetch");
        if (!StepUntil(host, () => handler.AllDataFetched, cancel, double.PositiveInfinity))
        {
            errors.WriteLine("Stopped; unfinished files are removed at the next start.");
            return 1;
        }
        var s = handler.DownloadSummary!;
        output.WriteLine($"Media: {s} ({clock.Elapsed.TotalSeconds:0.0} s)");
        foreach (var (url, reason) in s.Failures) errors.WriteLine($"  failed: {url} - {reason}");
        return s.Failed == 0 ? 0 : 1;
    }

    // Frames back to back while work is posted, with short sleeps otherwise so that real I/O gets on.
    private static bool StepUntil(HeadlessHost host, Func<bool> condition, CancellationToken cancel, double timeoutSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (cancel.IsCancellationRequested || clock.Elapsed.TotalSeconds > timeoutSeconds) return false;
            host.Step();
            if (!host.Runtime.Context.HasWork) Thread.Sleep(1);
        }
        return true;
    }

    private static string Missing(ApiHandler h)
    {
        var missing = new List<string>();
        if (!h.isWalkthroughLoaded) missing.Add("walkthrough pages");
        if (!h.isTrailsLoaded) missing.Add("trails");
        if (!h.isPoisLoaded) missing.Add("stops");
        if (!h.isEventsLoaded) missing.Add("events");
        if (!h.isLocalLinksLoaded) missing.Add("local links");
        return "missing " + string.Join(", ", missing);
    }

    private sealed class CountReceiver : IDownloadReceiver
    {
        public int? Total;

        public void StartDownloading(int totalItems) => Total = totalItems;
    }
}
