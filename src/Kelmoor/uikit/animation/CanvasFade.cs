using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>The alpha fade both fading animatables play: from nothing to whole, or back.</summary>
internal static class CanvasFade
{
    public static CanvasGroup GroupOf(Node node) => node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();

    /// <summary>The node's group, with the node kept as a layer of its own (so a fade composites it instead of redrawing it).</summary>
    public static CanvasGroup CachedGroupOf(Node node, Action<Node> cacheLayer)
    {
        var group = GroupOf(node);
        cacheLayer(node);
        return group;
    }

    public static void In(CanvasGroup group, float time, Ease ease, float delay, Action done)
    {
        group.Alpha = 0f;
        group.TweenAlpha(1f, time).SetEase(ease).SetDelay(delay).OnComplete(done);
    }

    public static void Out(CanvasGroup group, float time, Ease ease, float delay, Action done)
    {
        group.Alpha = 1f;
        group.TweenAlpha(0f, time).SetEase(ease).SetDelay(delay).OnComplete(done);
    }
}
