using System.Collections;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The start screen: permissions, network, the splash, the stored language, the first download's progress, then the "App" scene.</summary>
public class ScreenSplashUI : UIScreenView, IDownloadReceiver
{
    public float splashTime = 5f;
    public Dropdown languageDropdown = null!;
    public MovePanelAnimate? selectLanguageAnimate;
    public MovePanelAnimate? continueBtnAnimate;
    public MovePanelAnimate? downloadTitleAnimatable;
    public MovePanelAnimate? downloadProgressbarAnimatable;
    public MovePanelAnimate? bgAnimatable;
    public Slider downloadProgress = null!;
    public Text txtProgress = null!;

    /// <summary>The download panel's heading, which says so when the guide starts from its snapshot.</summary>
    public Text? txtDownloadTitle;

    /// <summary>The two lines under the heading, which take the notice of files that could not be downloaded.</summary>
    public Text? txtDownloadNote;

    private int _filesListed;
    public bool isLanguageLoaded = true;
    public bool isAppLoading;
    public string completeStr = "";
    public float lastProgress = -1;
    public int totalNumOfItems;
    public int itemFetched;
    public string currentFile = "";

    /// <summary>The scene loaded in place of this one when the download is done.</summary>
    public string AppSceneName = "App";

    /// <summary>Seconds between the download panels sliding out and the "App" scene opening, at the least.</summary>
    public float afterSlideOutSeconds = 0.5f;

    /// <summary>Seconds from the "App" scene's load reaching half way to its activation, at the least.</summary>
    public float activationWaitSeconds = 1f;

    /// <summary>Seconds of a start-up in which no list arrives before the connection popup offers to try again.</summary>
    public float stallSeconds = 10f;

    /// <summary>Asks for the content lists as the splash begins rather than after it; the media download and its progress still
    /// wait until the splash time is over, so the visitor sees the same screens in the same order, with no wait for the lists.</summary>
    public bool loadBehindSplash = true;

    private bool _downloadStarted;
    private bool _behindSplash;
    private bool _splashOver;
    private bool _downloadShowPending;
    private TaskCompletionSource? _mediaHold;

    /// <summary>Seconds a start waits for the server before it starts from the content snapshot of the stored language, when there is one.</summary>
    public float offlineAfterSeconds = 5f;

    private bool _startOffline;

    /// <summary>Narrations and videos whose download failed in this start (the files tried still count on the bar).</summary>
    public int failedItems;

    /// <summary>Seconds the notice of files that could not be downloaded stays before the app opens.</summary>
    public const float FailureNoticeSeconds = 3f;

    protected override void OnEnable()
    {
        Events.WebRequestCompleted += InitDataFetched;
        Events.OnDownlodFailed += DownloadFailed;
    }

    // The held media download goes on; a splash that ends early (its scene unloaded) must not keep it waiting.
    private void ReleaseMedia()
    {
        _mediaHold?.TrySetResult();
        _mediaHold = null;
    }

    protected override void OnDestroy()
    {
        ReleaseMedia();
        base.OnDestroy();
    }

    protected override void OnDisable()
    {
        Events.WebRequestCompleted -= InitDataFetched;
        Events.OnDownlodFailed -= DownloadFailed;
        Events.OnDownlodProgress -= DownloadProgressUpdate;
    }

    protected override void Start() => StartRoutine(StartSequence(), nameof(StartSequence));

    private IEnumerator StartSequence()
    {
        if (!Permission.HasUserAuthorizedPermission(Permission.FineLocation))
        {
            // Both asked at once; the answers are not waited for.
            Permission.RequestUserPermission(Permission.FineLocation);
            Permission.RequestUserPermission(Permission.CoarseLocation);
        }
        else
        {
            Log.Info("Location permission is granted.");
        }
        yield return Wait.Seconds(1f);
        if (DataFolder.Unwritable is { } folder)
        {
            // Said once, as the splash starts: nothing of this run will be kept.
            ApiHandler.instance?.ShowDataFolderMessage(folder);
        }
        float offlineFor = 0;
        while (!App.InternetReachable)
        {
            var loader = ApiHandler.instance;
            if (loader != null && !loader.IsDestroyed)
            {
                if (offlineFor >= offlineAfterSeconds && loader.HasSnapshotFor(GameData.StoredLanguage()))
                {
                    // No network, but the guide of an earlier day is here: start from it instead of waiting.
                    _startOffline = true;
                    UIController.instance.HideScreen(ScreenType.PopupMSG);
                    break;
                }
                loader.ShowInternetMessage().Forget("ScreenSplashUI.ShowInternetMessage");
            }
            yield return Wait.Seconds(1f);
            offlineFor += 1f;
        }
        Log.Info("Splash Init.");
        var early = ApiHandler.instance;
        if (loadBehindSplash && isLanguageLoaded && !isAppLoading && early != null && !early.IsDestroyed)
        {
            _behindSplash = true;
            _mediaHold = new TaskCompletionSource();
            early.mediaHold = _mediaHold.Task;
            languageDropdown.SetValueWithoutNotify(GameData.StoredLanguage());
            ContinueAndLoadApp();
        }
        yield return Wait.Seconds(splashTime);
        _splashOver = true;
        downloadTitleAnimatable?.ShowAnimation();
        downloadProgressbarAnimatable?.ShowAnimation();
        bgAnimatable?.ShowAnimation();
        ReleaseMedia();
        if (_downloadShowPending)
        {
            _downloadShowPending = false;
            StartRoutine(LoadScene(), nameof(LoadScene));
        }
        while (!isLanguageLoaded) yield return Wait.Seconds(0.2f);
        languageDropdown.SetValueWithoutNotify(GameData.StoredLanguage());
        ContinueAndLoadApp();
    }

    /// <summary>Stores the chosen language, applies it and starts the content load (once).</summary>
    public void ContinueAndLoadApp()
    {
        if (isAppLoading) return;
        isAppLoading = true;
        Prefs.SetInt(GameData.MULTI_LANGUAGE, languageDropdown.Value);
        Prefs.Save();
        var selector = LocaleSelector.instance;
        if (selector != null && !selector.IsDestroyed) selector.ChangeLonguage();
        else Log.Error("No language switch in the scene.");
        var loader = ApiHandler.instance;
        bool missing = loader == null || loader.IsDestroyed || loader.currentLanguage == null;
        if (!missing && !(_startOffline && loader!.TryStartFromSnapshot()))
        {
            loader!.LoadInitData();
            StartRoutine(WatchTheLists(loader), nameof(WatchTheLists));
        }
        Log.Info(missing ? "True" : "False");
    }

    /// <summary>While the reload waits for its lists: when none arrives for <see cref="stallSeconds"/>, the connection popup says
    /// so and its button tries again at once; after a try that brings nothing, it comes back.</summary>
    private IEnumerator WatchTheLists(ApiHandler loader)
    {
        const float step = 0.5f;
        float quiet = 0, waited = 0;
        bool snapshotTried = false;
        int seen = loader.ListsLoaded;
        while (!_downloadStarted && !loader.IsDestroyed && loader.WaitingForLists)
        {
            yield return Wait.Seconds(step);
            waited += step;
            if (!snapshotTried && waited >= offlineAfterSeconds && loader.WaitingForLists)
            {
                snapshotTried = true;
                if (loader.TryStartFromSnapshot()) yield break;
            }
            if (loader.ListsLoaded != seen || PopupOpen())
            {
                seen = loader.ListsLoaded;
                quiet = 0;
                continue;
            }
            quiet += step;
            if (quiet < stallSeconds) continue;
            Log.Warning("No content list came for " + stallSeconds + " s; offering to try again.");
            loader.ShowRetryMessage(loader.RetryNow);
            quiet = 0;
        }
    }

    private static bool PopupOpen()
    {
        var c = UIController.instance;
        return c != null && !c.IsDestroyed && c.currentScreens.Contains(ScreenType.PopupMSG);
    }

    public void InitDataFetched(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_MULTI_LANGUAGE) isLanguageLoaded = true;
    }

    public void DownloadFailed()
    {
        totalNumOfItems -= 1;
        failedItems += 1;
        Log.Error("Download Fialed. ");
    }

    public void ClearLanguage() => Prefs.DeleteKey(GameData.MULTI_LANGUAGE);

    public void StartDownloading(int totalItems)
    {
        _downloadStarted = true;
        _filesListed = totalItems;
        totalNumOfItems = totalItems;
        if (totalItems != 0) Events.OnDownlodProgress += DownloadProgressUpdate;
        // A load started behind the splash shows its progress when the splash time is over, as it would have begun then.
        if (_behindSplash && !_splashOver)
        {
            _downloadShowPending = true;
            return;
        }
        StartRoutine(LoadScene(), nameof(LoadScene));
    }

    public void DownloadProgressUpdate(string name, float val)
    {
        if (name != currentFile)
        {
            currentFile = name;
            itemFetched += 1;
        }
        lastProgress = itemFetched + val;
        // Against every file the download set out to fetch: a failed one was tried and counts, it is not taken off.
        float bar = Helper.Map(0, totalNumOfItems + failedItems, 0, 1, itemFetched + val);
        SetProgress(bar);
    }

    private void SetProgress(float bar)
    {
        bar = Math.Clamp(bar, 0f, 1f);
        downloadProgress.Value = bar;
        txtProgress.Content = completeStr + " " + (int)(bar * 100) + "%";
    }

    private IEnumerator LoadScene()
    {
        completeStr = Localization.GetLocalizedString(UITextTables.TableName, "Completed");
        // The "App" scene loads while the bar fills, its activation held back; the scene opens once the panels are out and the
        // load's own wait is over, whichever comes later.
        var op = SceneManager.LoadSceneAsync(AppSceneName);
        op.AllowSceneActivation = false;
        double halfLoadedAt = -1;
        StartRoutine(WatchTheLoad(op, t => halfLoadedAt = t), nameof(WatchTheLoad));
        if (totalNumOfItems != 0)
        {
            yield return Wait.Seconds(2f);
            while (lastProgress < totalNumOfItems && !AllDataFetched()) yield return Wait.Seconds(0.2f);
        }
        if (IsOffline(out var since))
        {
            // From the snapshot nothing is fetched: the bar is full and says which day's guide this is.
            downloadProgress.Value = 1f;
            // Through its localiser, so that a locale applied meanwhile keeps the new heading.
            if (txtDownloadTitle?.Node.GetComponent<LocalizeStringEvent>() is { } heading) heading.Key = "Offline_Title";
            else if (txtDownloadTitle != null) txtDownloadTitle.Content = UITextTables.TextOr("Offline_Title", "Starting offline");
            txtProgress.Content = OfflineBanner.Text(since);
            yield return Wait.Seconds(2.5f);
        }
        else if (totalNumOfItems == 0)
        {
            // Nothing to fetch: the bar still fills, over four seconds.
            float timer = 0;
            while (true)
            {
                timer += Time.DeltaTime;
                SetProgress(timer * 0.25f);
                if (timer >= 4f) break;
                yield return null;
            }
        }
        downloadProgress.Value = 1f;
        if (!IsOffline(out _))
        {
            // The last file may still be in flight, and pictures that failed are known only at the end: give the download a moment
            // to finish so that the count is whole.
            for (float t = 0; MediaStepRunning() && t < FailureNoticeSeconds; t += 0.2f) yield return Wait.Seconds(0.2f);
            int failed = FilesFailed();
            if (failed == 0) txtProgress.Content = completeStr + " " + "100%";
            else
            {
                // The bar is full (every file was tried); the figure is the share that arrived, and the note says what is missing.
                int arrived = _filesListed > 0 ? Math.Clamp(_filesListed - failed, 0, _filesListed) * 100 / _filesListed : 0;
                txtProgress.Content = completeStr + " " + arrived + "%";
                var notice = failed == 1
                    ? UITextTables.TextOr("File_Not_Downloaded", "1 file could not be downloaded; it will be fetched next time")
                    : string.Format(UITextTables.TextOr("Files_Not_Downloaded", "{0} files could not be downloaded; they will be fetched next time"), failed);
                if (txtDownloadNote?.Node.GetComponent<LocalizeStringEvent>() is { } localiser) localiser.Enabled = false;
                if (txtDownloadNote != null) txtDownloadNote.Content = notice;
                else txtProgress.Content = notice;
                Log.Warning(failed + " media files could not be downloaded; they will be fetched next time.");
                yield return Wait.Seconds(FailureNoticeSeconds);
            }
        }
        downloadTitleAnimatable?.HideAnimation();
        bgAnimatable?.HideAnimation();
        downloadProgressbarAnimatable?.HideAnimation();
        yield return Wait.Seconds(afterSlideOutSeconds);
        while (!op.IsDone)
        {
            if (halfLoadedAt >= 0 && !op.AllowSceneActivation)
            {
                float left = (float)(halfLoadedAt + activationWaitSeconds - Time.TimeSinceStart);
                if (left > 0) yield return Wait.Seconds(left);
                var loading = LoadingUI.instance;
                if (loading != null && !loading.IsDestroyed) loading.OnScreenHide();
                op.AllowSceneActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>Notes the time at which the held-back load of the "App" scene reached half way.</summary>
    private static IEnumerator WatchTheLoad(SceneOperation op, Action<double> halfLoaded)
    {
        while (op.Progress < 0.5f && !op.IsDone) yield return null;
        halfLoaded(Time.TimeSinceStart);
    }

    /// <summary>Files of this download that failed: the loader's count once it has finished, else the failures heard so far.</summary>
    private int FilesFailed()
    {
        var loader = ApiHandler.instance;
        if (loader != null && !loader.IsDestroyed && loader.AllDataFetched && loader.DownloadSummary is { } summary) return Math.Max(summary.Failed, failedItems);
        return failedItems;
    }

    private static bool MediaStepRunning()
    {
        var loader = ApiHandler.instance;
        return loader != null && !loader.IsDestroyed && !loader.AllDataFetched && loader.DownloadFiles.Count > 0;
    }

    private static bool IsOffline(out DateTimeOffset since)
    {
        var loader = ApiHandler.instance;
        since = loader?.OfflineSince ?? default;
        return loader != null && !loader.IsDestroyed && loader.IsOffline && loader.OfflineSince != null;
    }

    private static bool AllDataFetched()
    {
        var loader = ApiHandler.instance;
        return loader != null && !loader.IsDestroyed && loader.AllDataFetched;
    }
}
