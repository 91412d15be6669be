using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Fades its own object in and out (the fade of <see cref="FadeAnimatable"/>, on this node rather than the screen's panel).</summary>
public class FadeElementAnimatable : ElementAnimatable
{
    public CanvasGroup _canvasGroup = null!;

    public override void Initialize(UIScreenView screenView) => _canvasGroup = CanvasFade.CachedGroupOf(Node, CacheLayer);

    public override void ResetAnimator() => _canvasGroup.Alpha = 0f;

    public override void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null) =>
        CanvasFade.In(_canvasGroup, time, ease, delay, () => callback?.Invoke());

    public override void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null) =>
        CanvasFade.Out(_canvasGroup, time, ease, delay, () => callback?.Invoke());
}
