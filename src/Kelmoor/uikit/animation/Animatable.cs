using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>One piece of a screen's show and hide animation, played by the screen's <see cref="UIAnimator"/>.</summary>
public abstract class Animatable : Component, IComparer<Animatable>, IComparable<Animatable>
{
    public delegate void ShowAnimationCompleted();

    public delegate void HideAnimationCompleted();

    public int AnimaionLayer;
    public AnimationTransition AnimationTransition = AnimationTransition.Reverse;

    public virtual int Compare(Animatable? x, Animatable? y) => (x?.AnimaionLayer ?? 0).CompareTo(y?.AnimaionLayer ?? 0);

    public virtual int CompareTo(Animatable? other) => AnimaionLayer.CompareTo(other?.AnimaionLayer ?? 0);

    /// <summary>Captures the target and its resting values.</summary>
    public abstract void Initialize(UIScreenView screenView);

    /// <summary>Puts the target into its hidden pose.</summary>
    public abstract void ResetAnimator();

    public abstract void ShowAnimation(float time, Ease ease, float delay, ShowAnimationCompleted? callback = null);

    public abstract void HideAnimation(float time, Ease ease, float delay, AnimationTransition animationTransition = AnimationTransition.Reverse, HideAnimationCompleted? callback = null);

    /// <summary>The larger side of a rectangle times a multiplier: how far a moving element travels.</summary>
    protected static float Span(Node reference, float multiplier)
    {
        var size = reference.Rect.Size;
        return MathF.Max(size.X, size.Y) * multiplier;
    }

    /// <summary>Animated nodes are kept as cached layers, so a slide, fade or scale composites instead of redrawing.</summary>
    protected static void CacheLayer(Node? node)
    {
        if (node != null) node.CacheAsLayer = true;
    }
}

/// <summary>Animates the screen's content panel; its completion ends the screen's show or hide.</summary>
public abstract class ScreenAnimatable : Animatable
{
}

/// <summary>Animates the screen's background image.</summary>
public abstract class BackgroundAnimatable : Animatable
{
}

/// <summary>Animates its own object, a moment after the screen-level pieces.</summary>
public abstract class ElementAnimatable : Animatable
{
    protected ElementAnimatable() => AnimaionLayer = 1;

    public virtual void IdleAnimation() { }
}
