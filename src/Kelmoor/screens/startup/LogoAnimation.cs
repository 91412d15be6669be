/*
 * Each play stops running tweens, puts the logo transparent and Rise below its rest position, then
 * tweens both back together.
 */
using Kelmoor.Platform;

namespace Kelmoor.UI;

/// <summary>The menu logo's short clip: it rises into place and fades in as the menu opens.</summary>
public class LogoAnimation : Component
{
    public float Duration = 0.6f;
    public float Rise = 24f;
    private System.Numerics.Vector2 _rest;
    private bool _captured;

    public void Play()
    {
        var group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        // The rest position is read only at the first play; reading it during a later move would
        // make a halfway point the new rest.
        if (!_captured)
        {
            _rest = Node.AnchoredPosition;
            _captured = true;
        }
        Node.KillTweens();
        group.KillTweens();
        group.Alpha = 0;
        Node.AnchoredPosition = _rest - new System.Numerics.Vector2(0, Rise);
        group.TweenAlpha(1f, Duration).SetEase(Ease.OutExpo).SetDelay(0.15f);
        Node.TweenAnchoredPosition(_rest, Duration).SetEase(Ease.OutExpo).SetDelay(0.15f);
    }
}
