using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The download popup: the name and percentage of the video being fetched, and a bar.</summary>
public class PopupDownlodingUI : UIScreenView, IDownloadPopup
{
    public Text txtDownalodName = null!;
    public Slider downlodProgress = null!;

    public string DownlodAssetName { get; set; } = "";

    // The view's object stays enabled, so it listens for the whole life of its scene, shown or not.
    protected override void OnEnable() => Events.OnDownlodProgress += Downloading;

    protected override void OnDisable() => Events.OnDownlodProgress -= Downloading;

    /// <summary>True while the screen that opened the popup reports a whole download's progress through <see cref="ShowProgress"/>;
    /// each file's own progress is then not shown. Cleared when the popup has closed.</summary>
    public bool ShowsOverallProgress { get; set; }

    /// <summary>Shows the asset name with the whole percentage (fraction dropped) and hands the raw progress to the bar.</summary>
    public void Downloading(string name, float progress)
    {
        if (ShowsOverallProgress) return;
        Show(progress);
    }

    /// <summary>Shows a name and the progress of a whole download, as <see cref="Downloading"/> shows one file's.</summary>
    public void ShowProgress(string assetName, float progress)
    {
        ShowsOverallProgress = true;
        DownlodAssetName = assetName;
        Show(progress);
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        ShowsOverallProgress = false;
    }

    private void Show(float progress)
    {
        int percent = (int)Map(0, 1, 0, 100, progress);
        txtDownalodName.Content = DownlodAssetName + " (" + percent + "%)";
        downlodProgress.Value = progress;
    }

    /// <summary>Hides the popup; the download itself goes on.</summary>
    public void ClosePopup() => UIController.instance.HideScreen(ScreenType.PopupDownloding);

    public static float Map(float current1, float current2, float target1, float target2, float val) =>
        Helper.Map(current1, current2, target1, target2, val);
}
