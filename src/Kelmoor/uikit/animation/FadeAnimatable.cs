/*
 * Applies the shared CanvasFade tweens to the content panel's CanvasGroup; Initialize must run
 * first, because the other methods use the group it stores.
 */
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Fades the screen's content panel in and out.</summary>
public class FadeAnimatable : ScreenAnimatable
{
    public CanvasGroup _canvasGroup = null!;

    public override void Initialize(UIScreenView screenView)
    {
        var panel = screenView.Parent;
        _canvasGroup = CanvasFade.GroupOf(panel);
        CacheLayer(panel);
    }

    public override void ResetAnimator() => _canvasGroup.Alpha = 0f;

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null) =>
        CanvasFade.In(_canvasGroup, time, ease, delay, () => callback?.Invoke());

    /// <summary>
    /// The transition is ignored, as a fade has no side to leave by. Out sets alpha to 1 first, so
    /// hiding a half-shown panel starts from whole.
    /// </summary>
    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null) =>
        CanvasFade.Out(_canvasGroup, time, ease, delay, () => callback?.Invoke());
}
