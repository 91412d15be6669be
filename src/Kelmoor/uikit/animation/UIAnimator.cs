using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Plays a screen view's show and hide animations: every animatable below it, timed by layer.</summary>
public class UIAnimator : Component
{
    public Ease InAnimationEase = Ease.OutExpo;
    public Ease OutAnimationEase = Ease.OutExpo;
    public float InTime = 0.7f;
    public float OutTime = 0.5f;
    public List<Animatable> animatables = new();
    public UIScreenView? _UIScreenView;

    protected override void Start()
    {
        if (_UIScreenView != null) return;
        _UIScreenView = Node.GetComponentInParent<UIScreenView>();
        if (_UIScreenView == null)
        {
            Log.Error($"UIAnimator on '{Node.Path}' is neither on nor under a screen view; nothing will animate.");
            return;
        }
        _UIScreenView.OnScreenStateChanged += OnStateChanged;
        animatables.Clear();
        animatables.AddRange(Node.GetComponentsInChildren<Animatable>().OrderBy(a => a.AnimaionLayer));
        // A piece whose set-up fails is a configuration fault: it is logged and left out, the rest still play.
        animatables.RemoveAll(a =>
        {
            try
            {
                a.Initialize(_UIScreenView);
                return false;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return true;
            }
        });
    }

    protected override void OnDestroy()
    {
        if (_UIScreenView != null) _UIScreenView.OnScreenStateChanged -= OnStateChanged;
        animatables.Clear();
    }

    private void OnStateChanged(CanvasState state)
    {
        var view = _UIScreenView!;
        if (state == CanvasState.Active)
        {
            foreach (var a in animatables)
            {
                if (a is ScreenAnimatable)
                    a.ShowAnimation(InTime, InAnimationEase, InTime * a.AnimaionLayer, view.OnScreenShowAnimationCompleted);
                else
                    a.ShowAnimation(InTime, InAnimationEase, InTime * a.AnimaionLayer * 0.2f);
            }
            return;
        }
        // Hide runs top layer first, then the list goes back to ascending order for the next show.
        animatables.Reverse();
        try
        {
            foreach (var a in animatables)
            {
                if (a is ScreenAnimatable)
                    a.HideAnimation(OutTime, OutAnimationEase, OutTime * a.AnimaionLayer, a.AnimationTransition, view.OnScreenHideAnimationCompleted);
                else
                    a.HideAnimation(OutTime, OutAnimationEase, 0f, a.AnimationTransition);
            }
        }
        finally
        {
            animatables.Reverse();
        }
    }
}
