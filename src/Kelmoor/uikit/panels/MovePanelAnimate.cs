using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

/// <summary>A panel that slides in from a side on demand and slides out, deactivated while away.</summary>
public class MovePanelAnimate : Component
{
    public AnimationDirection animationDirection;
    public AnimationTransition AnimationTransition = AnimationTransition.Reverse;
    public Ease InAnimationEase = Ease.OutExpo;
    public Ease OutAnimationEase = Ease.InExpo;
    public float InTime = 0.8f;
    public float OutTime = 0.5f;
    public float delay;
    public Node? _Parent;
    public Node _TargetTransform = null!;
    public Vector3 _initialPosition;
    public float multiplier = 2f;

    private bool _ready;

    private Vector2 Initial => new(_initialPosition.X, _initialPosition.Y);

    protected override void Start() => EnsureReady();

    // A show asked for before the first frame still finds the resting position.
    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _TargetTransform = Node;
        var p = _TargetTransform.AnchoredPosition;
        _initialPosition = new Vector3(p.X, p.Y, 0f);
        _TargetTransform.CacheAsLayer = true;
        _TargetTransform.AnchoredPosition = EntryPosition();
        _TargetTransform.SetActive(false);
    }

    /// <summary>The larger side of the reference rectangle times the multiplier (the panel's own parent when none is set).</summary>
    public float Span()
    {
        var reference = _Parent ?? Node.Parent ?? Node;
        var size = reference.Rect.Size;
        return MathF.Max(size.X, size.Y) * multiplier;
    }

    public Vector2 EntryPosition() => Initial + animationDirection.Offset(Span());

    public Vector2 ExitPosition() => AnimationDirectionExtensions.Exit(Initial, animationDirection.Offset(Span()), AnimationTransition);

    /// <summary>Slides the panel in; it appears at its entry side when the delayed tween starts.</summary>
    public void ShowAnimation()
    {
        EnsureReady();
        Node.TweenAnchoredPosition(Initial, InTime).SetEase(InAnimationEase).SetDelay(delay).OnStart(ResetAnimator);
    }

    /// <summary>Slides the panel out, deactivates it, then runs the action.</summary>
    public void HideAnimation(Action? HideCallback = null)
    {
        EnsureReady();
        Node.TweenAnchoredPosition(ExitPosition(), OutTime).SetEase(OutAnimationEase).OnComplete(() =>
        {
            Node.SetActive(false);
            HideCallback?.Invoke();
        });
    }

    /// <summary>Places the panel at its entry position and activates it.</summary>
    public void ResetAnimator()
    {
        Node.AnchoredPosition = EntryPosition();
        Node.SetActive(true);
    }

    /// <summary>Moves the resting position, where the next show ends.</summary>
    public void SetRestingPosition(Vector2 position)
    {
        EnsureReady();
        _initialPosition = new Vector3(position.X, position.Y, 0f);
    }

    /// <summary>Takes the current anchored position as the resting position.</summary>
    public void SetInitPos()
    {
        var p = Node.AnchoredPosition;
        _initialPosition = new Vector3(p.X, p.Y, 0f);
    }
}
