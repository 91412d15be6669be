/*
 * Fades a screen's background between transparent and the alpha it had at set-up. UIAnimator calls
 * Initialize once, then ShowAnimation and HideAnimation on state changes.
 */
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Fades the colour alpha of the screen's background image, keeping its colour.</summary>
public class FadeBackgroundAnimatable : BackgroundAnimatable
{
    public Graphic _TargetImage = null!;
    public float _initialAlpha;

    public override void Initialize(UIScreenView screenView)
    {
        _TargetImage = screenView.Background;
        if (_TargetImage == null)
        {
            Log.Info("NULL");
            // UIAnimator catches this, logs it and drops the piece, so the screen's other
            // animations still play.
            throw new InvalidOperationException($"Screen '{screenView.Node.Name}' has no background image to fade.");
        }
        // Must be read before ResetAnimator zeroes the alpha, or every show would fade to 0.
        _initialAlpha = _TargetImage.Color.A;
        ResetAnimator();
    }

    public override void ResetAnimator() => _TargetImage.Color = _TargetImage.Color with { A = 0f };

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null)
    {
        ResetAnimator();
        _TargetImage.TweenAlpha(_initialAlpha, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null)
    {
        // Sets no starting alpha, so the fade continues from the image's present value.
        _TargetImage.TweenAlpha(0f, time).SetEase(ease).SetDelay(delay).OnComplete(() => callback?.Invoke());
    }
}
