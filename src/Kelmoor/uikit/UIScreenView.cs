using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Base of every screen: finds its background and content panel, lets the animator play, watches the back key while shown.</summary>
public class UIScreenView : UIBase
{
    public Graphic Background = null!;
    public Node Parent = null!;
    protected UIAnimator? _uiAnimator;
    public RoutineHandle? BackKeyRoutine;

    public override void OnAwake()
    {
        var bg = Node.Find(BACKGROUND);
        if (bg == null)
        {
            Log.Error($"Screen '{Node.Name}' has no child \"{BACKGROUND}\".");
            return;
        }
        Background = bg.GetComponent<Graphic>()!;
        var parent = Node.Find(PARENT);
        if (parent == null)
        {
            Log.Error($"Screen '{Node.Name}' has no child \"{PARENT}\".");
            return;
        }
        Parent = parent;
        _uiAnimator = Node.GetComponent<UIAnimator>();
    }

    public override void OnScreenShowCalled() => ToggleCanvasElements(true);

    public override void OnScreenShowAnimationCompleted() => BackKeyRoutine = StartRoutine(BackKeyWatch(), nameof(BackKeyWatch));

    public override void OnScreenHideCalled()
    {
        StopBackKeyWatch();
        // An open option list belongs to its screen and leaves with it.
        foreach (var dropdown in Node.GetComponentsInChildren<Dropdown>()) dropdown.Hide();
        if (_uiAnimator == null) OnScreenHideAnimationCompleted();
    }

    public override void OnScreenHideAnimationCompleted() => ToggleCanvasElements(false);

    /// <summary>Stops the running back-key watch, and starts a new one when asked.</summary>
    public void StartStopBackKey(bool isActive)
    {
        StopBackKeyWatch();
        if (isActive) BackKeyRoutine = StartRoutine(BackKeyWatch(), nameof(BackKeyWatch));
    }

    private void StopBackKeyWatch()
    {
        if (BackKeyRoutine != null)
        {
            StopRoutine(BackKeyRoutine);
            BackKeyRoutine = null;
        }
    }

    private IEnumerator BackKeyWatch()
    {
        while (true)
        {
            // Only the topmost open screen or overlay answers; the press is taken so a screen below,
            // which becomes topmost within this frame, does not answer it too.
            if (Input.GetKeyDown(Key.Escape) && UIController.instance is { } controller && !controller.IsDestroyed && controller.IsTopScreen(this))
            {
                Input.UseKeyDown(Key.Escape);
                OnBack();
                // One press must not be taken twice, nor a quick second press within the pause.
                yield return Wait.Seconds(1f);
            }
            yield return null;
        }
    }
}
