using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The only place where screens open and close: swaps the top screen, shows overlays, offers shared screen services.</summary>
public class UIController : Singleton<UIController>
{
    /// <summary>The shared text-style table that text components look their style up in when they wake.</summary>
    public GenralText GenralText = Theme.GenralText;
    public ScreenType StartScreen;
    public List<UIScreen> Screens = new();
    public List<ScreenType> currentScreens = new();
    public ScreenType previousScreen = ScreenType.None;

    /// <summary>Width over height of the app's area (the display, or the portrait column a wide window shows); follows resizes.</summary>
    public static float AspectRatio { get => Aspect.Value; private set => Aspect.Value = value; }

    private sealed class AspectState
    {
        public float Value;
    }

    private static AspectState Aspect => AppScope.Current.Get<AspectState>();

    public override void OnAwake()
    {
        base.OnAwake();
        ContentScreens.Install(Runtime.Current);
        MeasureAspectRatio();
    }

    private DisplayState? _display;

    protected override void OnEnable()
    {
        _display = Runtime.Current.DisplayState;
        _display.SizeChanged += MeasureAspectRatio;
        SaveFailureNotice.Attach();
    }

    protected override void OnDisable()
    {
        if (_display != null) _display.SizeChanged -= MeasureAspectRatio;
        _display = null;
        SaveFailureNotice.Detach();
    }

    private static void MeasureAspectRatio()
    {
        var area = Runtime.Current.RootPixelRect;
        AspectRatio = area.Width / area.Height;
    }

    protected override void Start() => StartRoutine(StartSequence(), nameof(StartSequence));

    private IEnumerator StartSequence()
    {
        Time.TargetFrameRate = Display.RefreshRate;
        currentScreens = new List<ScreenType>();
        yield return null;
        ShowScreen(StartScreen);
        SaveFailureNotice.ShowPending();
        yield return Wait.Seconds(1f);
        Runtime.Current.Get<ILaunchRecord>()?.SetFirstLaunch();
    }

    /// <summary>Closes the current screen and opens another after the delay.</summary>
    public void ShowNextScreen(ScreenType screenType, float Delay = 0.2f)
    {
        float delay;
        if (currentScreens.Count == 0)
        {
            delay = 0;
        }
        else
        {
            var current = currentScreens[^1];
            if (screenType != ScreenType.PopupMSG) previousScreen = current;
            HideScreen(current);
            delay = Delay;
        }
        StartRoutine(ShowAfter(screenType, delay));
    }

    private IEnumerator ShowAfter(ScreenType screenType, float delay)
    {
        // Never within the call itself: a zero delay still waits for a later frame.
        if (delay > 0) yield return Wait.Seconds(delay);
        else yield return null;
        ShowScreen(screenType);
    }

    /// <summary>Opens a screen on top of whatever is open.</summary>
    public void ShowScreen(ScreenType screenType)
    {
        var view = getScreen(screenType);
        view.Show();
        currentScreens.Add(screenType);
        Runtime.Current.HoldFirstPicture = false;
    }

    /// <summary>Hides a screen and removes its first entry from the open list.</summary>
    public void HideScreen(ScreenType screenType)
    {
        var view = getScreen(screenType);
        view.Hide();
        currentScreens.Remove(screenType);
    }

    /// <summary>The view registered first under the type; a missing one is a configuration fault that stops the caller.</summary>
    public UIScreenView getScreen(ScreenType screenType)
    {
        foreach (var s in Screens)
        {
            if (s.screenType == screenType) return s.screenView;
        }
        throw new InvalidOperationException($"No screen view is registered for {screenType}.");
    }

    /// <summary>True when the view is the one registered for the top entry of the open list.</summary>
    public bool IsTopScreen(UIScreenView view)
    {
        if (currentScreens.Count == 0) return false;
        foreach (var s in Screens)
        {
            if (s.screenType == currentScreens[^1]) return s.screenView == view;
        }
        return false;
    }

    public ScreenType getCurrentScreen()
    {
        if (currentScreens.Count == 0) throw new InvalidOperationException("No screen is open.");
        return currentScreens[currentScreens.Count - 1];
    }

    /// <summary>The same as <see cref="getCurrentScreen"/>: the top of the open list.</summary>
    public ScreenType GetLastOpenScreen() => getCurrentScreen();

    public void ShowPopupMsg(string title, string msg) => ShowPopupMsg(title, msg, null);

    public void ShowPopupMsg(string title, string msg, Action? callback)
    {
        if (getScreen(ScreenType.PopupMSG) is not IPopupMessage popup)
        {
            throw new InvalidOperationException("The PopupMSG view is not a message popup.");
        }
        popup.SetMsg(title, msg, callback);
        ShowScreen(ScreenType.PopupMSG);
    }

    public void ShowDownlodingPopup(string downloadAssetName)
    {
        if (getScreen(ScreenType.PopupDownloding) is not IDownloadPopup popup)
        {
            throw new InvalidOperationException("The PopupDownloding view is not a download popup.");
        }
        popup.DownlodAssetName = downloadAssetName;
        ShowScreen(ScreenType.PopupDownloding);
    }

    public void OpenMenuScreen() => ShowScreen(ScreenType.Menu);

    /// <summary>Forces an orientation, then releases the display to automatic rotation 2 s later.</summary>
    public void ChangeOrientation(ScreenOrientation screenOrientation)
    {
        switch (screenOrientation)
        {
            case ScreenOrientation.LandscapeLeft:
            case ScreenOrientation.LandscapeRight:
                Display.AutorotateToPortrait = false;
                Display.AutorotateToPortraitUpsideDown = false;
                Display.AutorotateToLandscapeLeft = true;
                Display.AutorotateToLandscapeRight = true;
                Display.Orientation = ScreenOrientation.LandscapeLeft;
                break;
            case ScreenOrientation.Portrait:
            case ScreenOrientation.PortraitUpsideDown:
                Display.AutorotateToPortrait = true;
                Display.AutorotateToPortraitUpsideDown = true;
                Display.AutorotateToLandscapeLeft = false;
                Display.AutorotateToLandscapeRight = false;
                Display.Orientation = ScreenOrientation.Portrait;
                break;
            default:
                Display.AutorotateToPortrait = true;
                Display.AutorotateToPortraitUpsideDown = true;
                Display.AutorotateToLandscapeLeft = true;
                Display.AutorotateToLandscapeRight = true;
                Display.Orientation = ScreenOrientation.Portrait;
                break;
        }
        StartRoutine(ReleaseOrientation());
    }

    private static IEnumerator ReleaseOrientation()
    {
        yield return Wait.Seconds(2f);
        Display.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>Makes each size fitter recompute after its content changed: disable, wait a frame's time, enable.</summary>
    public async Task RefreshContent(Component?[]? csf)
    {
        if (csf == null || csf.Length == 0) return;
        await Wait.Delay(Time.DeltaTime);
        foreach (var c in csf)
        {
            if (c == null || c.IsDestroyed) continue;
            c.Enabled = false;
            await Wait.Delay(Time.DeltaTime);
            if (c.IsDestroyed) continue;
            c.Enabled = true;
        }
    }

    /// <summary>Turns the server's HTML snippets into rich text.</summary>
    public string HtmlToStringParse(string mainStr) => ServerHtml.ToRichText(mainStr);

    public void CurrentScreen()
    {
        Log.Error("Current Screen : " + getCurrentScreen());
        Log.Error("Last Screen : " + GetLastOpenScreen());
    }

    public void OpenScreens()
    {
        var sb = new System.Text.StringBuilder("Opne screens : ");
        foreach (var s in currentScreens) sb.Append(s).Append(" || ");
        Log.Error(sb.ToString());
    }
}

/// <summary>What the controller needs of the message popup.</summary>
public interface IPopupMessage
{
    void SetMsg(string title, string msg, Action? callBack = null);
}

/// <summary>What the controller needs of the download popup.</summary>
public interface IDownloadPopup
{
    string DownlodAssetName { get; set; }
}
