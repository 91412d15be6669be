/*
 * Slides an element between its resting place and a point off to one side. Initialize records the
 * resting position, then parks the node hidden and inactive; ShowAnimation reactivates it and
 * tweens it back, and HideAnimation sends it out and deactivates it.
 */
using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Slides its own object in from a side of the screen when its delayed tween starts, and out again.</summary>
public class MoveElementAnimatable : ElementAnimatable
{
    public AnimationDirection animationDirection;
    public Node _Parent = null!;
    public Node _TargetTransform = null!;
    public Vector3 _initialPosition;
    public float multiplier = 2f;

    private Vector2 Initial => new(_initialPosition.X, _initialPosition.Y);

    public override void Initialize(UIScreenView screenView)
    {
        _Parent = screenView.Node;
        _TargetTransform = Node;
        var p = _TargetTransform.AnchoredPosition;
        // Recorded before the node is moved below; afterwards it would hold the hidden position
        // and shows would end there.
        _initialPosition = new Vector3(p.X, p.Y, 0f);
        CacheLayer(_TargetTransform);
        _TargetTransform.AnchoredPosition = HiddenPosition();
        _TargetTransform.SetActive(false);
    }

    /// <summary>Where the element waits; the span is measured on the screen's own rectangle.</summary>
    public Vector2 HiddenPosition() => Initial + animationDirection.Offset(Span(_Parent, multiplier));

    /// <summary>
    /// With rest (0, 0), direction Left, a 400 × 800 screen and multiplier 2, the span is 1600: the
    /// element waits at (-1600, 0), a Reverse hide ends at (1600, 0) and a Forward one at (-1600,
    /// 0).
    /// </summary>
    public Vector2 ExitPosition(AnimationTransition transition) =>
        AnimationDirectionExtensions.Exit(Initial, animationDirection.Offset(Span(_Parent, multiplier)), transition);

    public override void ResetAnimator()
    {
        _TargetTransform.AnchoredPosition = HiddenPosition();
        _TargetTransform.SetActive(true);
    }

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        ResetAnimator();
        // The reset runs again when the delay ends, placing the element by the span measured at
        // that moment.
        _TargetTransform.TweenAnchoredPosition(Initial, time).SetEase(ease).SetDelay(delay)
            .OnStart(ResetAnimator)
            .OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        _TargetTransform.TweenAnchoredPosition(ExitPosition(animationTransition), time).SetEase(ease).SetDelay(delay)
            .OnComplete(() =>
            {
                callback?.Invoke();
                // Runs after the callback; the next show depends on ResetAnimator to reactivate
                // the node.
                _TargetTransform.SetActive(false);
            });
    }
}
