/*
 * Builds a small screen for animation tests: a canvas with a background, a "Parent" node, an
 * animator and a CountingScreen view whose public counters show how often the show and hide
 * animations completed.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Support;

/// <summary>A screen view that counts its animation completions.</summary>
public class CountingScreen : UIScreenView
{
    public int ShowCompleted;
    public int HideCompleted;

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        ShowCompleted++;
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        HideCompleted++;
    }
}

public static class AnimatedScreens
{
    /// <summary>A full-screen view with an animator; <paramref name="configure"/> adds animatables before anything wakes.</summary>
    public static (CountingScreen View, UIAnimator Animator) Build(Action<Node> configure, Action<UIAnimator>? animator = null)
    {
        // Waking is held back until this block ends, so the callbacks can set up the animator and
        // add nodes first; the return leaves the block, so the deferral is over when the caller
        // receives the pair.
        using (Runtime.Current.DeferAwake())
        {
            var node = new Node("Screen").Stretch();
            node.AddComponent<Canvas>();
            node.AddComponent<HitTester>();
            var bg = new Node("Background", node).Stretch();
            bg.AddComponent<Box>().Color = new Color(0.9f, 0.9f, 0.9f, 0.8f);
            new Node("Parent", node).Stretch();
            var a = node.AddComponent<UIAnimator>();
            // The animator callback runs before configure, and both run before the view is added.
            animator?.Invoke(a);
            configure(node);
            var view = node.AddComponent<CountingScreen>();
            return (view, a);
        }
    }
}
