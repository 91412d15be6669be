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

    /// <summary>Sets both texts and the action to run on close, replacing an earlier one.</summary>
    public void SetMsg(string title, string msg, Action? callBack = null)
    {
        txtTitle.Content = title;
        txtMsg.Content = msg;
        this.callBack = callBack;
        SetButton(null);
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

    public override void OnBack() => ClosePopup();

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        txtTitle.Content = "";
        txtMsg.Content = "";
    }
}
