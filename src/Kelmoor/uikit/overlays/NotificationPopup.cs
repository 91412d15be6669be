using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>A banner that slides in with a short text and leaves by itself after 4 s; it may carry one action button.</summary>
public class NotificationPopup : Component
{
    public const float ShowSeconds = 4f;

    public MovePanelAnimate movePanelAnimate = null!;
    public Text txtMsg = null!;
    public Canvas _canvas = null!;

    /// <summary>The action button and its label; hidden for a banner without an action.</summary>
    public Button? actionButton;
    public Text? txtAction;

    /// <summary>How far below the top of the screen the banner rests, asked at every show (none: where it was built); a banner
    /// over a screen's header would cover its controls.</summary>
    public Func<float>? clearTop;

    /// <summary>Right inset of the text without and with the action button beside it.</summary>
    public float textRight, textRightWithAction;

    private RoutineHandle? _scheduledHide;
    private Action? _action;
    private int _shows;

    protected override void Awake()
    {
        _canvas = Node.GetComponent<Canvas>()!;
        actionButton?.OnClick.AddListener(OnAction);
    }

    /// <summary>Sets the text, slides the banner in and schedules its leaving.</summary>
    public void Show(string str) => Present(str, null, null, ShowSeconds);

    /// <summary>As <see cref="Show"/>, with a button that hides the banner and runs <paramref name="onAction"/>.</summary>
    public void ShowWithAction(string str, string actionLabel, Action onAction, float seconds = ShowSeconds) => Present(str, actionLabel, onAction, seconds);

    /// <summary>True from a show until the banner has slid out.</summary>
    public bool IsShown => _canvas.Enabled;

    private void Present(string str, string? actionLabel, Action? onAction, float seconds)
    {
        txtMsg.Content = str;
        _action = onAction;
        bool withAction = onAction != null && actionButton != null;
        if (actionButton != null) actionButton.Node.SetActive(withAction);
        if (txtAction != null) txtAction.Content = actionLabel ?? "";
        var offset = txtMsg.Node.OffsetMax;
        txtMsg.Node.OffsetMax = new System.Numerics.Vector2(-(withAction ? textRightWithAction : textRight), offset.Y);
        _shows++;
        if (clearTop != null) movePanelAnimate.SetRestingPosition(new System.Numerics.Vector2(0, -clearTop()));
        _canvas.Enabled = true;
        movePanelAnimate.ShowAnimation();
        // A newer message gets its own full time on screen.
        StopRoutine(_scheduledHide);
        _scheduledHide = Helper.Execute(this, Hide, seconds);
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
        _action = null;
        int shows = _shows;
        // A banner shown again while this one slides out stays.
        movePanelAnimate.HideAnimation(() =>
        {
            if (shows == _shows) _canvas.Enabled = false;
        });
    }

    private void OnAction()
    {
        var action = _action;
        HideNotification();
        action?.Invoke();
    }
}
