using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The loading overlay: dims the app with a spinner while something is fetched; visible exactly while its canvas is on.</summary>
public class LoadingUI : Singleton<LoadingUI>
{
    public const float FadeTime = 0.4f;

    public Canvas _canvas = null!;
    public CanvasGroup _canvasGroup = null!;
    public Node? loader;

    public override void OnAwake()
    {
        base.OnAwake();
        _canvas = Node.GetComponent<Canvas>()!;
        if (_canvas == null) Log.Error($"The loading overlay '{Node.Name}' has no canvas.");
    }

    public bool IsShown => _canvas != null && _canvas.Enabled;

    private readonly HashSet<object> _holders = new();

    /// <summary>Shows the overlay and keeps it up until <see cref="Release"/>: a hide asked for meanwhile (another request that
    /// ended) waits for the holder.</summary>
    public void Hold(object holder)
    {
        _holders.Add(holder);
        OnScreenShow();
    }

    /// <summary>Lets go of a hold; the last holder to let go hides the overlay.</summary>
    public void Release(object holder)
    {
        if (_holders.Remove(holder) && _holders.Count == 0) OnScreenHide();
    }

    /// <summary>Fades the overlay in; nothing when it is already on (also while it fades out).</summary>
    public void OnScreenShow()
    {
        if (_canvas == null || _canvas.Enabled) return;
        loader?.SetActive(true);
        _canvasGroup.Alpha = 0f;
        _canvas.Enabled = true;
        _canvasGroup.TweenAlpha(1f, FadeTime).SetEase(Ease.OutExpo);
    }

    /// <summary>Fades the overlay out and switches it off at the end; nothing when it is off.</summary>
    public void OnScreenHide()
    {
        if (_canvas == null || !_canvas.Enabled || _holders.Count > 0) return;
        _canvasGroup.Alpha = 1f;
        _canvasGroup.TweenAlpha(0f, FadeTime).SetEase(Ease.OutExpo).OnComplete(() =>
        {
            _canvas.Enabled = false;
            loader?.SetActive(false);
        });
    }
}
