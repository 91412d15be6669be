using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>A banner that slides in with a short text and leaves by itself after 4 s.</summary>
public class NotificationPopup : Component
{
    public const float ShowSeconds = 4f;

    public MovePanelAnimate movePanelAnimate = null!;
    public Text txtMsg = null!;
    public Canvas _canvas = null!;

    private RoutineHandle? _scheduledHide;

    protected override void Awake() => _canvas = Node.GetComponent<Canvas>()!;

    /// <summary>Sets the text, slides the banner in and schedules its leaving.</summary>
    public void Show(string str)
    {
        txtMsg.Content = str;
        _canvas.Enabled = true;
        movePanelAnimate.ShowAnimation();
        // A newer message gets its own full time on screen.
        StopRoutine(_scheduledHide);
        _scheduledHide = Helper.Execute(this, Hide, ShowSeconds);
    }

    /// <summary>Cancels the scheduled leaving and hides at once.</summary>
    public void HideNotification()
    {
        StopRoutine(_scheduledHide);
        _scheduledHide = null;
        Hide();
    }

    internal void Hide()
    {
        _scheduledHide = null;
        movePanelAnimate.HideAnimation(() => _canvas.Enabled = false);
    }
}
