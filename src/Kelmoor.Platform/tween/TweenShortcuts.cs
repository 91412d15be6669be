using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>Tweens of nodes, groups and graphics; each tween's target is the object it is called on.</summary>
public static class TweenShortcuts
{
    public static Tweener<Vector2> TweenAnchoredPosition(this Node node, Vector2 endValue, float duration) =>
        Tween.To(() => node.AnchoredPosition, v => node.AnchoredPosition = v, endValue, duration).SetTarget(node);

    /// <summary>Tweens only x; a tween of y on the same node runs alongside.</summary>
    public static Tweener<float> TweenAnchoredPositionX(this Node node, float endValue, float duration) =>
        Tween.To(() => node.AnchoredPosition.X, v => node.AnchoredPosition = node.AnchoredPosition with { X = v }, endValue, duration).SetTarget(node);

    public static Tweener<float> TweenAnchoredPositionY(this Node node, float endValue, float duration) =>
        Tween.To(() => node.AnchoredPosition.Y, v => node.AnchoredPosition = node.AnchoredPosition with { Y = v }, endValue, duration).SetTarget(node);

    public static Tweener<Vector3> TweenScale(this Node node, Vector3 endValue, float duration) =>
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, endValue, duration).SetTarget(node);

    public static Tweener<Vector3> TweenScale(this Node node, float endValue, float duration) =>
        node.TweenScale(new Vector3(endValue), duration);

    public static Tweener<float> TweenRotation(this Node node, float endDegrees, float duration) =>
        Tween.To(() => node.Rotation, v => node.Rotation = v, endDegrees, duration).SetTarget(node);

    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetTarget(group);

    /// <summary>Tweens the colour's alpha only; red, green and blue stay as they are at each step.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, endValue, duration).SetTarget(graphic);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, endValue, duration).SetTarget(graphic);

    /// <summary>Kills the live tweens of the node and of its components.</summary>
    public static int KillTweens(this Node node, bool complete = false)
    {
        var engine = TweenEngine.Current;
        int count = engine.Kill(node, complete);
        foreach (var c in node.Components) count += engine.Kill(c, complete);
        return count;
    }

    public static int KillTweens(this Component component, bool complete = false) => TweenEngine.Current.Kill(component, complete);
}
