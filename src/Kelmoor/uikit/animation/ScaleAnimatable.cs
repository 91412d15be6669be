/*
 * Scales a screen's content panel between zero and the scale it had at set-up. UIAnimator passes
 * the screen's completion methods as callbacks, so the end of the show tween starts the back-key
 * watch and the end of the hide tween disables the canvas.
 */
using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Grows the screen's content panel from nothing and shrinks it away.</summary>
public class ScaleAnimatable : ScreenAnimatable
{
    public Node _TargetRectTransform = null!;
    public Vector3 _initialScale;

    public override void Initialize(UIScreenView screenView)
    {
        _TargetRectTransform = screenView.Parent;
        // Read before ResetAnimator sets the scale to zero, or shows would grow the panel from
        // zero to zero.
        _initialScale = _TargetRectTransform.LocalScale;
        CacheLayer(_TargetRectTransform);
        ResetAnimator();
    }

    public override void ResetAnimator() => _TargetRectTransform.LocalScale = Vector3.Zero;

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        ResetAnimator();
        _TargetRectTransform.TweenScale(_initialScale, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        _TargetRectTransform.TweenScale(Vector3.Zero, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }
}
