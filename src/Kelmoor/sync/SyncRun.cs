using System.Diagnostics;
using System.Text.Json.Nodes;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>One sync: a headless runtime with the content scene objects, stepped in real time until every list has loaded or failed.</summary>
internal sealed class SyncRun(ContentSyncRequest options)
{
    private static readonly (API_TYPE Type, string Label, string Path)[] Lists =
    [
        (API_TYPE.API_MULTI_LANGUAGE, "languages", GameData.API_MULTI_LANGUAGE),
        (API_TYPE.API_MENU, "menu", GameData.API_MENULIST),
        (API_TYPE.API_LOADINGSCREEN, "walkthrough pages", GameData.API_LOADINGSCREEN),
        (API_TYPE.API_TRAILS, "trails", GameData.API_TRAILS),
        (API_TYPE.API_TRAIL_POIS, "stops", GameData.API_POIS),
        (API_TYPE.API_EVENTS, "events", GameData.API_EVENTS),
        (API_TYPE.API_DISCOUNTS, "village discounts", GameData.API_DISCOUNTS),
        (API_TYPE.API_LOCAL_LINK, "local links", GameData.API_LOCAL_LINKS),
        (API_TYPE.API_ABOUT_US, "about us", GameData.API_ABOUT_US),
        (API_TYPE.API_ABOUT_THIS_APP, "about this app", GameData.API_ABOUT_THIS_APP),
        (API_TYPE.API_SHARE_WITH_OTHER, "share data", GameData.API_SHARE_WITH_OTHER),
    ];

    /// <summary>App seconds the requests must have been quiet before what is missing counts as failed (the media step looks once a second).</summary>
    private const double QuietSeconds = 1.5;

    private readonly HashSet<API_TYPE> _loaded = new();
    private readonly List<(string Url, string Line)> _errors = new();
    private int _mediaFailures;
    private bool _heard;
    private HeadlessHost _host = null!;
    private ApiHandler _handler = null!;
    private SyncScreen _screen = null!;
    private readonly Stopwatch _clock = new();

    public SyncReport Run(CancellationToken ct)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SyncReport(SyncOutcome.UnusableDataDir) { Problem = $"The data folder {dataDir} cannot be made: {e.Message}" };
        }
        // A sync exists to fill the folder: one that cannot be written (read-only, full) is refused before anything is fetched.
        if (DataFolder.Problem(dataDir) is { } problem)
        {
            return new SyncReport(SyncOutcome.UnusableDataDir) { Problem = $"The data folder {dataDir} cannot be written: {problem}" };
        }
        using var folderLock = DataFolder.Lock(dataDir);
        if (folderLock == null) return new SyncReport(SyncOutcome.UnusableDataDir) { Problem = DataFolder.InUseMessage(dataDir) };
        _clock.Start();
        using var host = HeadlessHost.Launch(new RuntimeOptions
        {
            PersistentDataPath = dataDir,
            PreferencesPath = Path.Combine(dataDir, "preferences.json"),
        });
        host.RealTimeRate = options.ClockRate;
        _host = host;
        GameData.BaseURL = options.BaseURL;
        Log.MessageReceived += OnLog;
        Events.WebRequestCompleted += OnCompleted;
        Events.OnDownlodFailed += OnMediaFailed;
        try
        {
            BuildScene();
            host.Step(2);
            var report = Load(ct);
            // The disk filled (or turned read-only) during the run: what loaded is not all on disk.
            if (host.Runtime.Get<WriteFailures>()?.FirstFailure is { } failed && report.Outcome != SyncOutcome.Cancelled)
            {
                return new SyncReport(SyncOutcome.UnusableDataDir)
                {
                    Problem = $"The data folder {dataDir} cannot be written: {failed.Path}: {failed.Reason}",
                };
            }
            return report;
        }
        finally
        {
            Events.WebRequestCompleted -= OnCompleted;
            Events.OnDownlodFailed -= OnMediaFailed;
            Log.MessageReceived -= OnLog;
            host.Runtime.Shutdown();
        }
    }

    private SyncReport Load(CancellationToken ct)
    {
        int index = options.Language ?? GameData.StoredLanguage();

        // The server's language list first: the language is looked up in it, as a fresh store would after a language request.
        var shipped = _handler.data.multiLanguages.ToList();
        _handler.data.multiLanguages.Clear();
        _handler.GetLanguageList().Forget("SyncRun.GetLanguageList");
        var outcome = StepUntil(() => _loaded.Contains(API_TYPE.API_MULTI_LANGUAGE), ct);
        if (outcome is Outcome.Cancelled or Outcome.Unreachable) return Stopped(outcome);
        if (!_loaded.Contains(API_TYPE.API_MULTI_LANGUAGE)) _handler.data.multiLanguages.AddRange(shipped);

        var language = _handler.data.LanguageRecord(index);
        if (language == null)
        {
            return new SyncReport(SyncOutcome.NoSuchLanguage) { LanguageIndex = index, Offered = _handler.data.multiLanguages.Select(l => l.name).ToList() };
        }
        _handler.currentLanguage = language;
        Prefs.SetInt(GameData.MULTI_LANGUAGE, index);
        options.LanguageChosen?.Invoke(new SyncLanguage(language.name, index, language.num));

        // The offers are not part of a reload; the first download waits for them too, so their pictures are fetched in this run.
        _handler.listsAlsoAwaited = () => _loaded.Contains(API_TYPE.API_DISCOUNTS);
        _handler.LoadInitData();
        _handler.GetVillageDiscount(false);
        // The content snapshot is written after the download, and the offline map comes after it: the run ends once both are on disk.
        outcome = StepUntil(() => Lists.All(l => _loaded.Contains(l.Type)) && MediaDone(), ct);
        outcome = AskAgain(outcome, ct);
        if (outcome is Outcome.Cancelled or Outcome.Unreachable) return Stopped(outcome);
        return Report(outcome == Outcome.TimedOut);
    }

    /// <summary>App seconds before a list the server refused is asked for again; doubled each round up to <see cref="LongestRetrySeconds"/>.</summary>
    private const double FirstRetrySeconds = 2;
    private const double LongestRetrySeconds = 30;

    /// <summary>
    /// A list whose reply was refused (a failed envelope, an error page that the queue does not retry) is asked for again with
    /// back-off, as long as the time-out allows: a server in maintenance for a while is ridden out, not reported at once.
    /// </summary>
    private Outcome AskAgain(Outcome outcome, CancellationToken ct)
    {
        double wait = FirstRetrySeconds;
        bool mediaListed = _handler.AllDataFetched;
        int before = _loaded.Count;
        while (outcome == Outcome.Settled && Missing().Any())
        {
            double resume = Time.TimeSinceStart + wait;
            outcome = StepUntil(() => Time.TimeSinceStart >= resume, ct, settle: false);
            if (outcome != Outcome.Done) return outcome;
            // A list the loader asks for again itself (one the start needs) is left to it: two back-offs would ask twice as often.
            foreach (var type in Missing().Where(t => !_handler.IsAskingAgain(t))) Ask(type);
            wait = Math.Min(wait * 2, LongestRetrySeconds);
            outcome = StepUntil(() => Lists.All(l => _loaded.Contains(l.Type)) && MediaDone(), ct);
        }
        // The media step listed its files before these lists came: it runs again for what they name.
        if (mediaListed && _loaded.Count > before && outcome is Outcome.Done or Outcome.Settled)
        {
            _handler.AllDataFetched = false;
            _ = _handler.PrepareForDownloding();
            outcome = StepUntil(MediaDone, ct);
        }
        return outcome;
    }

    private IEnumerable<API_TYPE> Missing() =>
        Lists.Select(l => l.Type).Where(t => t != API_TYPE.API_MULTI_LANGUAGE && !_loaded.Contains(t)).ToList();

    private void Ask(API_TYPE type)
    {
        switch (type)
        {
            case API_TYPE.API_MENU: _handler.GetMenuList(); break;
            case API_TYPE.API_LOADINGSCREEN: _handler.GetWalkthroughScreen(); break;
            case API_TYPE.API_TRAILS: _handler.GetSculpturesTrails(false); break;
            case API_TYPE.API_TRAIL_POIS: _handler.GetTrailPois(false); break;
            case API_TYPE.API_EVENTS: _handler.GetSculptureEvetns(false); break;
            case API_TYPE.API_DISCOUNTS: _handler.GetVillageDiscount(false); break;
            case API_TYPE.API_LOCAL_LINK: _handler.GetLocalLinks(); break;
            case API_TYPE.API_ABOUT_US: _handler.GetAboutUsDetails(false); break;
            case API_TYPE.API_ABOUT_THIS_APP: _handler.GetAboutThisApp(false); break;
            case API_TYPE.API_SHARE_WITH_OTHER: _handler.GetShareWithOthers(false); break;
        }
    }

    private SyncReport Stopped(Outcome outcome)
    {
        if (outcome == Outcome.Cancelled) return new SyncReport(SyncOutcome.Cancelled);
        var last = _errors.LastOrDefault();
        return new SyncReport(SyncOutcome.Unreachable) { Problem = last.Line != null ? Shorten(last.Line) : null };
    }

    private enum Outcome
    {
        Done,
        Settled,
        TimedOut,
        Unreachable,
        Cancelled,
    }

    /// <summary>Steps frames in real time until the condition holds, the requests have gone quiet with nothing left to come, the time-out passes or the run is cancelled.</summary>
    private Outcome StepUntil(Func<bool> done, CancellationToken ct, bool settle = true)
    {
        double quietSince = -1;
        while (true)
        {
            if (done()) return Outcome.Done;
            if (ct.IsCancellationRequested) return Outcome.Cancelled;
            if (_clock.Elapsed.TotalSeconds > options.TimeoutSeconds) return Outcome.TimedOut;
            if (!_heard && _screen.Popups.Count == 0 && _clock.Elapsed.TotalSeconds > options.SilentServerSeconds) return Outcome.Unreachable;
            if (settle && Quiet())
            {
                if (quietSince < 0) quietSince = Time.TimeSinceStart;
                else if (Time.TimeSinceStart - quietSince >= QuietSeconds) return Outcome.Settled;
            }
            else
            {
                quietSince = -1;
            }
            _host.WaitForRealTimeFrame();
            _host.StepRealTime();
        }
    }

    /// <summary>No request queued, in flight or waiting to be tried again, and no media step still running.</summary>
    private bool Quiet()
    {
        var queue = Services.APIRequestScheduler;
        if (queue.RequestQueue.Count > 0 || queue.isRequestActive || _handler.DirectRequestsPending > 0) return false;
        bool mediaCanRun = _handler.isWalkthroughLoaded && _handler.isTrailsLoaded && _handler.isPoisLoaded && _handler.isEventsLoaded && _handler.isLocalLinksLoaded;
        return !mediaCanRun || MediaDone();
    }

    private bool MediaDone() => _handler.AllDataFetched && _handler.SnapshotWrites.IsCompleted && !_handler.OfflineMapFetching;

    private void BuildScene()
    {
        using (_host.Runtime.DeferAwake())
        {
            _screen = SyncScreen.Build();
            _screen.Shown = options.PopupShown;
            var controller = new Node("UIController").AddComponent<UIController>();
            controller.StartScreen = ScreenType.Splash;
            foreach (var t in new[] { ScreenType.Splash, ScreenType.PopupMSG, ScreenType.MultiLanguage }) controller.Screens.Add(new UIScreen(t, _screen));
            new Node("Services").AddComponent<Services>();
            _handler = new Node("ApiHandler").AddComponent<ApiHandler>();
        }
    }

    private void OnCompleted(API_TYPE type, string? data)
    {
        // Trails and stops are announced after a failed envelope too: only a good one counts.
        _heard = true;
        if (data == null || !IsSuccess(data)) return;
        _loaded.Add(type);
    }

    private static bool IsSuccess(string reply)
    {
        try
        {
            return JsonNode.Parse(reply) is JsonObject o && o["status"] is JsonValue v
                && v.GetValueKind() == System.Text.Json.JsonValueKind.String && v.GetValue<string>() == "success";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void OnMediaFailed() => _mediaFailures++;

    private void OnLog(string message, string stackTrace, LogLevel level)
    {
        // "<url> API ERROR : <body>", then "<url> FAILED : <what went wrong>" when the transfer itself failed.
        foreach (var mark in new[] { " API ERROR : ", " FAILED : " })
        {
            int at = message.IndexOf(mark, StringComparison.Ordinal);
            if (at <= 0) continue;
            var what = message[(at + mark.Length)..];
            if (what.Trim().Length == 0) return;
            _errors.Add((message[..at], what));
            // An error page or an HTTP status is an answer too; refused connections and time-outs are not.
            if (mark == " API ERROR : " || what.StartsWith("HTTP/", StringComparison.Ordinal)) _heard = true;
            return;
        }
    }

    private SyncReport Report(bool timedOut)
    {
        var d = _handler.data;
        var failed = new List<string>();
        var loaded = new List<(string, string)>();
        string? mediaLine = null;
        foreach (var (type, label, path) in Lists)
        {
            if (!_loaded.Contains(type))
            {
                failed.Add(label + Reason(path));
                continue;
            }
            string what = type switch
            {
                API_TYPE.API_MULTI_LANGUAGE => Count(d.multiLanguages.Count, "language"),
                API_TYPE.API_MENU => Count(d.menuList.Count, "label"),
                API_TYPE.API_LOADINGSCREEN => Count(d.walkThroughs.Count, "page"),
                API_TYPE.API_TRAILS => Count(d.trails.Count, "trail"),
                API_TYPE.API_TRAIL_POIS => Count(d.trailPois.Count, "stop") + ", " + Count(d.trailPois.Sum(p => p.questions.Count), "quiz question"),
                API_TYPE.API_EVENTS => Count(d.sculptureEvents.Count, "event"),
                API_TYPE.API_DISCOUNTS => Count(d.villageDiscounts.Count, "offer"),
                API_TYPE.API_LOCAL_LINK => Count(d.localLinks.Count, "link"),
                API_TYPE.API_ABOUT_US => Count(d.AboutUs.Length, "character"),
                API_TYPE.API_ABOUT_THIS_APP => Count(d.AboutThisApp.Length, "character"),
                _ => d.shareWithOther?.share_link ?? "",
            };
            loaded.Add((label, what));
        }
        if (_screen.MediaFiles is int files && _handler.DownloadSummary is { } media)
        {
            // Pictures that fail raise no failure event; the summary counts every kind.
            mediaLine = $"{Count(files, "file")} to download: {media}";
            if (media.Failed > 0) failed.Add($"media: {Count(media.Failed, "file")} failed to download");
            foreach (var (url, reason) in media.Failures) failed.Add($"  {url}: {Shorten(reason)}");
        }
        else if (_screen.MediaFiles is int listed)
        {
            mediaLine = $"{Count(listed, "file")} to download, not finished, {_mediaFailures} failed so far";
            failed.Add("media: the download did not finish");
        }
        else
        {
            failed.Add("media: not started, the lists it needs did not all arrive");
        }
        var outcome = failed.Count == 0 ? SyncOutcome.Loaded : timedOut ? SyncOutcome.TimedOut : SyncOutcome.Failed;
        return new SyncReport(outcome) { Loaded = loaded, Media = mediaLine, Failed = failed, Popups = _screen.Popups.Distinct().ToList() };
    }

    /// <summary>Why a list is missing: the last transport error of its address, else that no good reply came (the popups say what the server said).</summary>
    private string Reason(string path)
    {
        var error = _errors.LastOrDefault(e => e.Url.StartsWith(GameData.BaseURL + path.TrimEnd('&'), StringComparison.Ordinal));
        return error.Line != null ? ": " + Shorten(error.Line) : ": no good reply";
    }

    private static string Shorten(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 160 ? text : text[..160] + "…";
    }

    private static string Count(int n, string noun) => n + " " + noun + (n == 1 ? "" : "s");
}
