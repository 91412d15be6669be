using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The offline data screen: what the media cache keeps on this device, by kind; downloads everything again with the
/// download popup, or frees the space after a question.</summary>
/// <remarks>Sizes are added up and files deleted on a worker thread, so the frames stay smooth on a large cache.</remarks>
public class ScreenOfflineDataUI : UIScreenView, IDownloadReceiver
{
    /// <summary>The kinds in the order of <see cref="txtSizes"/> and <see cref="bars"/>.</summary>
    public static readonly OfflineStorage.Kind[] Kinds = Enum.GetValues<OfflineStorage.Kind>();

    public Text txtTotal = null!;
    public Text[] txtSizes = Array.Empty<Text>();
    public Slider[] bars = Array.Empty<Slider>();
    public Text txtStatus = null!;
    public Button btnDownloadAgain = null!;
    public Button btnFreeSpace = null!;

    // Download progress, counted as the splash screen counts it: files as they start plus the current file's part.
    public int totalNumOfItems;
    public int itemFetched;
    public string currentFile = "";
    public float lastProgress = -1;

    private int _measureRound;
    private bool _working;
    private bool? _freeAllowed;
    private string _statusKey = "";
    private string? _statusArgument;

    /// <summary>The sizes last measured; none before the first measure ends.</summary>
    public OfflineStorage.Sizes? Sizes { get; private set; }

    /// <summary>Ends when the latest measure is shown.</summary>
    public Task Measuring { get; private set; } = Task.CompletedTask;

    /// <summary>True while this screen downloads or frees space.</summary>
    public bool IsWorking => _working;

    /// <summary>What the last free space did; none before one ran.</summary>
    public OfflineStorage.FreeOutcome? LastFree { get; private set; }

    protected override void OnEnable() => Localization.SelectedLocaleChanged += OnLocaleChanged;

    protected override void OnDisable()
    {
        Localization.SelectedLocaleChanged -= OnLocaleChanged;
        Events.OnDownlodProgress -= DownloadProgressUpdate;
    }

    private void OnLocaleChanged(Locale _)
    {
        ShowSizes();
        ShowStatus();
    }

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        Refresh();
    }

    public override void OnBack() => BackToTrails();

    public void BackToTrails() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    protected override void Update()
    {
        // Freeing the space while a download of the app runs would only race it: the button waits for it to end.
        bool free = !_working && NothingDownloading;
        if (_freeAllowed == free) return;
        bool wasBlocked = _freeAllowed == false;
        _freeAllowed = free;
        SetEnabled(btnFreeSpace, free);
        SetEnabled(btnDownloadAgain, !_working);
        if (!_working && !free) SetStatus("OfflineData_Busy");
        else if (wasBlocked && !_working)
        {
            // A download of the app ended while the screen was open: its files count now.
            SetStatus("");
            Refresh();
        }
    }

    /// <summary>Measures the cache again off the main thread and shows it when done.</summary>
    public void Refresh()
    {
        int round = ++_measureRound;
        var root = App.PersistentDataPath;
        var names = Loader is { } l ? OfflineStorage.KnownNames.Of(l.data) : OfflineStorage.KnownNames.None;
        if (Sizes == null) txtTotal.Content = UIText("OfflineData_Measuring", "Measuring…");
        // Real work until the sizes are on the screen: the screen is not at rest while they are still to come.
        var marked = Runtime.TryCurrent?.Work.Begin("the cache is being measured");
        var work = Task.Run(() => OfflineStorage.Measure(root, names));
        Measuring = Show();

        async Task Show()
        {
            try
            {
                var sizes = await work;
                if (IsDestroyed || round != _measureRound) return;
                Sizes = sizes;
                ShowSizes();
            }
            finally
            {
                marked?.Dispose();
            }
        }
    }

    private void ShowSizes()
    {
        if (Sizes is not { } sizes) return;
        var culture = OfflineStorage.CultureOf(Localization.SelectedLocale?.Code);
        txtTotal.Content = OfflineStorage.FormatSize(sizes.Total, culture);
        for (int i = 0; i < Kinds.Length && i < txtSizes.Length; i++)
        {
            long bytes = sizes[Kinds[i]];
            txtSizes[i].Content = OfflineStorage.FormatSize(bytes, culture);
            if (i < bars.Length) bars[i].Value = sizes.Total > 0 ? (float)((double)bytes / sizes.Total) : 0f;
        }
    }

    // ---- Free space ----

    /// <summary>Asks whether to delete the cache; a yes deletes it.</summary>
    public void FreeSpace()
    {
        if (_working || !NothingDownloading) return;
        var c = UIController.instance;
        if (c.getScreen(ScreenType.PopupMSG) is not PopupMsgUI popup)
        {
            Log.Error("No message popup to ask before freeing the space.");
            return;
        }
        var size = OfflineStorage.FormatSize(Sizes?.Total ?? 0, OfflineStorage.CultureOf(Localization.SelectedLocale?.Code));
        popup.SetConfirm(UIText("OfflineData_Free_Title", "Free space?"),
            string.Format(UIText("OfflineData_Free_Message", "The pictures, narration, videos and map tiles saved for offline use ({0}) will be deleted."), size),
            UIText("OfflineData_Delete", "Delete"), UIText("Cancel", "Cancel"), () => DeleteCache().Forget("ScreenOfflineDataUI.DeleteCache"));
        c.ShowScreen(ScreenType.PopupMSG);
    }

    /// <summary>Deletes the cache on a worker, then shows the new sizes.</summary>
    public async Task DeleteCache()
    {
        if (_working) return;
        SetWorking(true);
        try
        {
            var root = App.PersistentDataPath;
            var outcome = await Task.Run(() => OfflineStorage.Free(root));
            LastFree = outcome;
            Log.Info($"Freed the offline data: {outcome.Removed} files, {outcome.Bytes} bytes; {outcome.InUse} in use kept.");
            foreach (var e in outcome.Errors) Log.Warning("Free space: " + e);
            if (IsDestroyed) return;
            SetStatus("OfflineData_Freed", OfflineStorage.FormatSize(outcome.Bytes, OfflineStorage.CultureOf(Localization.SelectedLocale?.Code)));
        }
        finally
        {
            SetWorking(false);
        }
        Refresh();
    }

    // ---- Download everything again ----

    /// <summary>Runs the first download again with the download popup, then shows the new sizes; offline it says so and changes nothing.</summary>
    public async Task DownloadAgain()
    {
        var loader = Loader;
        if (_working || loader == null) return;
        SetWorking(true);
        var c = UIController.instance;
        try
        {
            totalNumOfItems = 0;
            itemFetched = 0;
            currentFile = "";
            lastProgress = -1;
            LoadingUI.instance?.OnScreenShow();
            var outcome = await loader.DownloadEverythingAgain(this);
            LoadingUI.instance?.OnScreenHide();
            if (IsDestroyed) return;
            if (outcome == Redownload.Offline)
            {
                Log.Warning("Download everything again: the server cannot be reached; nothing was changed.");
                c.ShowPopupMsg(UIText("OfflineData_Offline_Title", "No connection"),
                    UIText("OfflineData_Offline_Message", "The guide can't reach its server, so nothing can be downloaded now. Everything saved on this device stays as it is."));
                return;
            }
            if (outcome == Redownload.Superseded) return;
            c.ShowDownlodingPopup("");
            ShowPopupProgress(0);
            while (!loader.AllDataFetched && loader.IsShownBy(this))
            {
                await Wait.Delay(0.2f);
                if (IsDestroyed) return;
            }
            Events.OnDownlodProgress -= DownloadProgressUpdate;
            if (!loader.IsShownBy(this)) return;
            await loader.FetchMissingFlags();
            if (IsDestroyed) return;
            itemFetched = Math.Max(itemFetched, totalNumOfItems);
            ShowPopupProgress(1);
            // The full bar stays a moment, as the splash's does.
            await Wait.Delay(0.6f);
            if (IsDestroyed) return;
            if (c.currentScreens.Contains(ScreenType.PopupDownloding)) c.HideScreen(ScreenType.PopupDownloding);
            // The offline map's tiles follow the first download in the background; the sizes count them once they are in.
            if (loader.OfflineMapFetching) SetStatus("OfflineData_Busy");
            while (loader.OfflineMapFetching && loader.IsShownBy(this))
            {
                await Wait.Delay(0.25f);
                if (IsDestroyed) return;
            }
            int failed = loader.DownloadSummary?.Failures.Count ?? 0;
            if (failed > 0) SetStatus("OfflineData_Some_Failed", failed.ToString(OfflineStorage.CultureOf(Localization.SelectedLocale?.Code)));
            else SetStatus("OfflineData_Up_To_Date");
        }
        finally
        {
            Events.OnDownlodProgress -= DownloadProgressUpdate;
            SetWorking(false);
        }
        Refresh();
    }

    public void StartDownloading(int totalItems)
    {
        totalNumOfItems = totalItems;
        Events.OnDownlodProgress -= DownloadProgressUpdate;
        if (totalItems > 0) Events.OnDownlodProgress += DownloadProgressUpdate;
        ShowPopupProgress(0);
    }

    public void DownloadProgressUpdate(string name, float val)
    {
        if (name != currentFile)
        {
            currentFile = name;
            itemFetched += 1;
        }
        lastProgress = itemFetched + val;
        ShowPopupProgress(Math.Clamp(Helper.Map(0, totalNumOfItems, 0, 1, lastProgress), 0f, 1f));
    }

    private void ShowPopupProgress(float progress)
    {
        var c = UIController.instance;
        // A popup the visitor closed stays closed; the download goes on.
        if (c == null || !c.currentScreens.Contains(ScreenType.PopupDownloding)) return;
        if (c.getScreen(ScreenType.PopupDownloding) is not PopupDownlodingUI popup) return;
        var culture = OfflineStorage.CultureOf(Localization.SelectedLocale?.Code);
        var files = totalNumOfItems > 0
            ? string.Format(culture, UIText("OfflineData_Files_Progress", "{0} of {1} files"), Math.Min(itemFetched, totalNumOfItems), totalNumOfItems)
            : UIText("Loading", "Loading");
        popup.ShowProgress(files, progress);
    }

    // ---- state ----

    private static ApiHandler? Loader => ApiHandler.instance is { IsDestroyed: false } l ? l : null;

    // Neither the first download nor the offline map's tiles after it are being fetched.
    private static bool NothingDownloading => Loader is { AllDataFetched: true, OfflineMapFetching: false };

    private void SetWorking(bool working)
    {
        _working = working;
        // Update sets the buttons on its next frame.
        _freeAllowed = null;
        SetEnabled(btnDownloadAgain, !working);
        SetEnabled(btnFreeSpace, !working && NothingDownloading);
    }

    private static void SetEnabled(Button button, bool on)
    {
        button.Interactable = on;
        if (button.Node.GetComponent<CanvasGroup>() is { } group) group.Alpha = on ? 1f : 0.45f;
    }

    private void SetStatus(string key, string? argument = null)
    {
        _statusKey = key;
        _statusArgument = argument;
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (_statusKey.Length == 0)
        {
            txtStatus.Content = "";
            return;
        }
        var text = UIText(_statusKey, _statusKey);
        txtStatus.Content = _statusArgument == null ? text : string.Format(text, _statusArgument);
    }

    private static string UIText(string key, string english) => UITextTables.TextOr(key, english);
}
