using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Slides the screen's content panel in along one axis and out along both.</summary>
public class MoveAnimatable : ScreenAnimatable
{
    public AnimationDirection direction;
    public Node _TargetRectTransform = null!;
    public Vector2 _initialPosition;
    public float multiplier = 1f;

    public override void Initialize(UIScreenView screenView)
    {
        _TargetRectTransform = screenView.Parent;
        _initialPosition = _TargetRectTransform.AnchoredPosition;
        CacheLayer(_TargetRectTransform);
        ResetAnimator();
    }

    /// <summary>Where the panel waits before it slides in; a screen moves the way its direction names, so
    /// <see cref="AnimationDirection.Left"/> starts on the right side.</summary>
    public Vector2 HiddenPosition() => _initialPosition + EntryOffset();

    /// <summary>Where a hide sends the panel.</summary>
    public Vector2 ExitPosition(AnimationTransition transition) =>
        AnimationDirectionExtensions.Exit(_initialPosition, EntryOffset(), transition);

    private Vector2 EntryOffset()
    {
        var side = direction.Offset(Span(_TargetRectTransform, multiplier));
        return side with { X = -side.X };
    }

    public override void ResetAnimator() => _TargetRectTransform.AnchoredPosition = HiddenPosition();

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        ResetAnimator();
        Tween tween = direction is AnimationDirection.Top or AnimationDirection.Bottom
            ? _TargetRectTransform.TweenAnchoredPositionY(_initialPosition.Y, time)
            : _TargetRectTransform.TweenAnchoredPositionX(_initialPosition.X, time);
        tween.SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        _TargetRectTransform.TweenAnchoredPosition(ExitPosition(animationTransition), time)
            .SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }
}
