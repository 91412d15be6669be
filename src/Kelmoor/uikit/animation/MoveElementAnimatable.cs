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
        _initialPosition = new Vector3(p.X, p.Y, 0f);
        CacheLayer(_TargetTransform);
        _TargetTransform.AnchoredPosition = HiddenPosition();
        _TargetTransform.SetActive(false);
    }

    /// <summary>Where the element waits; the span is measured on the screen's own rectangle.</summary>
    public Vector2 HiddenPosition()
    {
        float span = Span(_Parent, multiplier);
        var p = Initial;
        return animationDirection switch
        {
            AnimationDirection.Top => p with { Y = p.Y + span },
            AnimationDirection.Bottom => p with { Y = p.Y - span },
            AnimationDirection.Left => p with { X = p.X - span },
            AnimationDirection.Right => p with { X = p.X + span },
            _ => p,
        };
    }

    public Vector2 ExitPosition(AnimationTransition transition)
    {
        float span = Span(_Parent, multiplier);
        float sign = transition == AnimationTransition.Reverse ? 1f : -1f;
        var p = Initial;
        return animationDirection switch
        {
            AnimationDirection.Top => p with { Y = p.Y - sign * span },
            AnimationDirection.Bottom => p with { Y = p.Y + sign * span },
            AnimationDirection.Left => p with { X = p.X + sign * span },
            AnimationDirection.Right => p with { X = p.X - sign * span },
            _ => p,
        };
    }

    public override void ResetAnimator()
    {
        _TargetTransform.AnchoredPosition = HiddenPosition();
        _TargetTransform.SetActive(true);
    }

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        ResetAnimator();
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
                _TargetTransform.SetActive(false);
            });
    }
}
