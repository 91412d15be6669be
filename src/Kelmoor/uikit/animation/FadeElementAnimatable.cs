/*
 * Fades a whole element through the alpha of a canvas group on its own node, using the group
 * already there or adding one.
 */
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Fades its own object in and out.</summary>
public class FadeElementAnimatable : ElementAnimatable
{
    public CanvasGroup _canvasGroup = null!;

    public override void Initialize(UIScreenView screenView)
    {
        _canvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        CacheLayer(Node);
    }

    public override void ResetAnimator() => _canvasGroup.Alpha = 0f;

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        // Zeroed at once, so the element stays invisible through the delay: 0.14 s for layer 1
        // with UIAnimator's default InTime (0.7 × 1 × 0.2).
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        // Jumps to opaque first, even if a show was only partly done.
        _canvasGroup.Alpha = 1f;
        _canvasGroup.TweenAlpha(0f, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }
}
