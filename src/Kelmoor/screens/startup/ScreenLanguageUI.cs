using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The language screen: choose a language, reload all content in it and show the reload's progress.</summary>
public class ScreenLanguageUI : UIScreenView, IDownloadReceiver
{
    public Dropdown languageDropdown = null!;
    public Slider downloadProgress = null!;
    public Text txtProgress = null!;
    public MovePanelAnimate[] loadingPanelAnimate = Array.Empty<MovePanelAnimate>();
    public Node? loading;
    public int totalNumOfItems;
    public int itemFetched;
    public string currentFile = "";
    public float lastProgress = -1;
    public string completeStr = "";

    /// <summary>The controls that would start a second reload; switched off while one runs.</summary>
    public Selectable[] reloadControls = Array.Empty<Selectable>();

    /// <summary>Puts the localised "Loading" into the progress text while the file count is not known (and again when the locale changes).</summary>
    public LocalizeStringEvent? waitingText;

    /// <summary>The page's scroll view (the cards and the settings).</summary>
    public ScrollRect? scrollRect;

    /// <summary>The "Settings" card under the language card; settings add their rows to it.</summary>
    public Node? settingsGroup;

    /// <summary>The text size choice, one toggle per size of <see cref="TextSize.Choices"/>.</summary>
    public List<Toggle> textSizeToggles = new();

    /// <summary>"Play narration on arrival": the preference the narration player reads.</summary>
    public Toggle? autoPlaySwitch;

    private bool _progressShown;
    private readonly HashSet<string> _filesSeen = new();
    private HashSet<string>? _expected;

    /// <summary>True from a submit until the media step reports how many files it fetches.</summary>
    public bool IsWaitingForCount { get; private set; }

    protected override void OnEnable() => Events.WebRequestCompleted += LanguagesArrived;

    protected override void OnDisable()
    {
        Events.WebRequestCompleted -= LanguagesArrived;
        Events.OnDownlodProgress -= DownloadProgressUpdate;
    }

    protected override void Start()
    {
        Log.Error("init mul lang");
        FillOptions();
        // The languages are named in their own words once the string tables (and their locales) are in.
        if (!Localization.IsInitialized) FillWhenLocalised().Forget("ScreenLanguageUI.FillWhenLocalised");
        var loader = ApiHandler.instance;
        // The shipped language list has no flag pictures; the language list loader fetches them.
        if (loader != null && !loader.IsDestroyed && loader.data.multiLanguages.Exists(l => l.texture2D == null)) loader.GetLanguageList().Forget("ScreenLanguageUI.GetLanguageList");
    }

    private async Task FillWhenLocalised()
    {
        await Localization.InitializationOperation;
        if (!IsDestroyed) FillOptions();
    }

    private void FillOptions()
    {
        var loader = ApiHandler.instance;
        int chosen = languageDropdown.Value;
        LanguageOptions.Fill(languageDropdown, loader?.data.multiLanguages);
        languageDropdown.SetValueWithoutNotify(chosen);
    }

    // A language list that arrives later (with its flags) refreshes the options and keeps the choice.
    private void LanguagesArrived(API_TYPE type, string? data)
    {
        if (type == API_TYPE.API_MULTI_LANGUAGE) FillOptions();
    }

    public override void OnScreenShowCalled()
    {
        languageDropdown.SetValueWithoutNotify(GameData.StoredLanguage());
        ShowTextSize();
        if (autoPlaySwitch != null) Ui.SetSwitch(autoPlaySwitch, NarrationPlayer.AutoPlay);
        base.OnScreenShowCalled();
    }

    /// <summary>Stores the text size and applies it to every text of the app at once.</summary>
    public void ChooseTextSize(int percent)
    {
        TextSize.Set(percent);
        ShowTextSize();
    }

    private void ShowTextSize() => Ui.ChooseSegment(textSizeToggles, TextSize.Choices.ToList().IndexOf(TextSize.Percent));

    public override void OnBack() => BackToTrails();

    public void BackToTrails() => UIController.instance.ShowNextScreen(ScreenType.TrailList);

    /// <summary>Reloads all content in the chosen language while showing the progress, as one step: the texts follow the choice at
    /// once, but the old language stays in the store, the preference and the content on screen until every list of the new one came
    /// whole. A change that cannot load says so, goes back to the old language and offers to try again.</summary>
    public async Task SubmitAndSave()
    {
        lastProgress = -1;
        // Each change counts its own files from zero.
        itemFetched = 0;
        currentFile = "";
        _filesSeen.Clear();
        _expected = null;
        totalNumOfItems = 0;
        downloadProgress.Value = 0;
        int index = languageDropdown.Value;
        int stored = GameData.StoredLanguage();
        bool changed = index != stored;
        // What plays or shows in the old language (a narration) ends before the new content arrives.
        if (changed) Events.LanguageChanged();
        Log.Info("Selectd Language : " + (LANGUAGES)index);
        var loader = ApiHandler.instance;
        var record = loader == null || loader.IsDestroyed ? null : LocaleSelector.LanguageRecord(index);
        if (loader == null || loader.IsDestroyed || record == null)
        {
            // Nothing to load in it: the choice is stored and the texts follow; the content stays as it is.
            if (loader == null || loader.IsDestroyed) Log.Error("No content loader: the language can't be applied.");
            else loader.currentLanguage = null;
            Store(index);
            return;
        }
        LocaleSelector.instance?.ShowLocale(index);
        loading?.SetActive(true);
        SetReloadControls(false);
        // The progress shows from the tap: the lists take a few seconds before the file count is known.
        IsWaitingForCount = true;
        if (waitingText != null) waitingText.RefreshString();
        else txtProgress.Content = "";
        ShowProgress();
        var outcome = await loader.SwitchLanguage(record, this, () => Store(index));
        if (IsDestroyed) return;
        if (outcome != Redownload.Started)
        {
            IsWaitingForCount = false;
            EndProgress();
            if (outcome == Redownload.Offline) SwitchFailed(index, stored);
            return;
        }
        await Wait.Delay(2f);
        while (lastProgress < totalNumOfItems && !loader.AllDataFetched)
        {
            await Wait.Delay(1f);
            if (IsDestroyed) return;
        }
        if (IsDestroyed) return;
        IsWaitingForCount = false;
        downloadProgress.Value = 1;
        txtProgress.Content = completeStr + " 100%";
        EndProgress();
    }

    private static void Store(int index)
    {
        Prefs.SetInt(GameData.MULTI_LANGUAGE, index);
        Prefs.Save();
        LocaleSelector.instance?.ChangeLonguage();
    }

    private void EndProgress()
    {
        Events.OnDownlodProgress -= DownloadProgressUpdate;
        _progressShown = false;
        foreach (var panel in loadingPanelAnimate) panel.HideAnimation();
        loading?.SetActive(false);
        SetReloadControls(true);
    }

    // The new language did not come whole: the old one is back on the texts and the choice, and the visitor may try again.
    private void SwitchFailed(int wanted, int stored)
    {
        Log.Warning("The language " + (LANGUAGES)wanted + " could not be loaded; the guide stays in " + (LANGUAGES)stored + ".");
        // At once, so that the message below reads in the language the guide stays in.
        if (Localization.IsInitialized) LocaleSelector.ShowLocaleNow(stored);
        else LocaleSelector.instance?.ShowLocale(stored);
        languageDropdown.SetValueWithoutNotify(stored);
        var c = UIController.instance;
        if (c == null || c.IsDestroyed) return;
        c.ShowPopupMsg(UITextTables.TextOr("Language_Failed_Title", "Language not changed"),
            UITextTables.TextOr("Language_Failed_Message", "The new language could not be loaded, so the guide stays in the current one. Check your connection and try again."),
            () =>
            {
                if (IsDestroyed) return;
                languageDropdown.SetValueWithoutNotify(wanted);
                SubmitAndSave().Forget("the language change");
            });
        if (c.getScreen(ScreenType.PopupMSG) is PopupMsgUI popup) popup.SetButton(UITextTables.TextOr("Try_Again", "Try again"));
    }

    private void ShowProgress()
    {
        // A second slide-in would first jump the card back to its entry side.
        if (_progressShown) return;
        _progressShown = true;
        foreach (var panel in loadingPanelAnimate) panel.ShowAnimation();
    }

    private void SetReloadControls(bool on)
    {
        foreach (var c in reloadControls) c.Interactable = on;
    }

    public void StartDownloading(int totalItems)
    {
        IsWaitingForCount = false;
        totalNumOfItems = totalItems;
        // Only the files of this download count: pictures that rebuilt screens or the language flags fetch meanwhile report too.
        _expected = ApiHandler.instance?.DownloadFiles?
            .Select(f => MediaName.Safe(f.url ?? "", f.fileType is FileType.VIDEO or FileType.VIDEO360, out _)).OfType<string>().ToHashSet();
        completeStr = Localization.GetLocalizedString(UITextTables.TableName, "Completed");
        Events.OnDownlodProgress -= DownloadProgressUpdate;
        Events.OnDownlodProgress += DownloadProgressUpdate;
        ShowProgress();
        txtProgress.Content = completeStr + " 0%";
    }

    public void DownloadProgressUpdate(string name, float val)
    {
        if (_expected != null && !_expected.Contains(name)) return;
        // A file counts once, should its progress come again after another file's.
        if (name != currentFile && _filesSeen.Add(name))
        {
            currentFile = name;
            itemFetched += 1;
            Log.Error("Item : " + itemFetched);
        }
        lastProgress = itemFetched + val;
        Log.Info("Item:" + name + "total Item:" + totalNumOfItems + " || val:" + val + " || lastprogress:" + lastProgress);
        float value = Math.Clamp(Helper.Map(0, totalNumOfItems, 0, 1, lastProgress), 0f, 1f);
        downloadProgress.Value = value;
        txtProgress.Content = completeStr + " " + (int)(value * 100) + "%";
    }
}
