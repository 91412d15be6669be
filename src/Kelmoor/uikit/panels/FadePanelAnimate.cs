using Kelmoor.Platform;

/// <summary>A cover that fades in and out on demand.</summary>
public class FadePanelAnimate : Component
{
    public Ease AnimationEase = Ease.OutExpo;
    public float time = 0.4f;
    public float delay;
    public CanvasGroup _canvasGroup = null!;

    protected override void Awake()
    {
        _canvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        Node.CacheAsLayer = true;
    }

    /// <summary>Alpha 0 → 1 after the delay.</summary>
    public void ShowAnimation()
    {
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, time).SetEase(AnimationEase).SetDelay(delay);
    }

    /// <summary>Alpha 1 → 0 at once; the delay is for showing only.</summary>
    public void HideAnimation()
    {
        _canvasGroup.Alpha = 1f;
        _canvasGroup.TweenAlpha(0f, time).SetEase(AnimationEase);
    }

    public void ResetAnimator() => _canvasGroup.Alpha = 0f;
}
