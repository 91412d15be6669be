using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The message popup: a title, a message and a close button over the current screen; the app's way of telling about failures.</summary>
public class PopupMsgUI : UIScreenView, IPopupMessage
{
    public Text txtTitle = null!;
    public Text txtMsg = null!;
    public Action? callBack;

    /// <summary>The close button's label; its built text comes back with every plain message.</summary>
    public Text? txtButton;

    /// <summary>Keeps the built label in the current locale; none when the label is fixed text.</summary>
    public LocalizeStringEvent? buttonText;

    private string? _buttonLabel;
    private string? _ownLabel;

    /// <summary>True while the message shows a button label of its own.</summary>
    public bool HasOwnButtonLabel => _ownLabel != null;

    /// <summary>The second button of a question (<see cref="SetConfirm"/>); hidden for a plain message.</summary>
    public Button? cancelButton;

    /// <summary>True while the popup asks a question: its button confirms, the second button and back cancel.</summary>
    public bool IsConfirm { get; private set; }

    /// <summary>Sets both texts and the action to run on close, replacing an earlier one.</summary>
    public void SetMsg(string title, string msg, Action? callBack = null)
    {
        txtTitle.Content = title;
        txtMsg.Content = msg;
        this.callBack = callBack;
        SetButton(null);
        SetCancel(null);
    }

    /// <summary>Asks a question: the first button, named <paramref name="confirmLabel"/>, runs <paramref name="onConfirm"/>; the second,
    /// named <paramref name="cancelLabel"/>, and back only close the popup.</summary>
    public void SetConfirm(string title, string msg, string confirmLabel, string cancelLabel, Action onConfirm)
    {
        SetMsg(title, msg, onConfirm);
        SetButton(confirmLabel);
        SetCancel(cancelLabel);
    }

    /// <summary>Closes the popup without its action.</summary>
    public void Cancel()
    {
        callBack = null;
        UIController.instance.HideScreen(ScreenType.PopupMSG);
    }

    private void SetCancel(string? label)
    {
        IsConfirm = label != null && cancelButton != null;
        if (cancelButton == null) return;
        cancelButton.Node.SetActive(IsConfirm);
        if (IsConfirm && cancelButton.Node.Find("Label")?.GetComponent<Text>() is { } text) text.Content = label!;
    }

    /// <summary>Names the close button for this message (a "Try again" whose action retries); none restores the built label.</summary>
    public void SetButton(string? label)
    {
        if (txtButton == null) return;
        _buttonLabel ??= txtButton.Content;
        _ownLabel = label;
        if (label != null) txtButton.Content = label;
        else if (buttonText != null) buttonText.RefreshString();
        else txtButton.Content = _buttonLabel;
    }

    /// <summary>Runs the stored action, then asks the controller to hide the popup.</summary>
    public void ClosePopup()
    {
        callBack?.Invoke();
        UIController.instance.HideScreen(ScreenType.PopupMSG);
    }

    public override void OnBack()
    {
        // Back never says yes to a question.
        if (IsConfirm) Cancel();
        else ClosePopup();
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        txtTitle.Content = "";
        txtMsg.Content = "";
    }
}
