/*
 * Scales an element between zero and its resting scale, keeping its node inactive while hidden.
 * Initialize records the scale and deactivates the node, the show tween reactivates it through
 * ResetAnimator, and the end of a hide deactivates it again.
 */
using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Pops its own object in from nothing when its delayed tween starts, and shrinks it away.</summary>
public class ScaleElementAnimatable : ElementAnimatable
{
    public Node _TargetTransform = null!;
    public Vector3 _initialScale;

    public override void Initialize(UIScreenView screenView)
    {
        _TargetTransform = Node;
        // Must precede the zeroing below, since this value is the target of every show.
        _initialScale = _TargetTransform.LocalScale;
        CacheLayer(_TargetTransform);
        _TargetTransform.LocalScale = Vector3.Zero;
        _TargetTransform.SetActive(false);
    }

    public override void ResetAnimator()
    {
        _TargetTransform.LocalScale = Vector3.Zero;
        _TargetTransform.SetActive(true);
    }

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        // The reset is left to OnStart, so a hidden element stays inactive through the delay and
        // is activated only when the tween begins.
        _TargetTransform.TweenScale(_initialScale, time).SetEase(ease).SetDelay(delay)
            .OnStart(ResetAnimator)
            .OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        _TargetTransform.TweenScale(Vector3.Zero, time).SetEase(ease).SetDelay(delay).OnComplete(() =>
        {
            callback?.Invoke();
            _TargetTransform.SetActive(false);
        });
    }
}
