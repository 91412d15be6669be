using Kelmoor.Platform;

namespace Kelmoor.UIKit;

/// <summary>Tells the visitor once per run that something could not be saved; whichever screen controller is up says it. A notice
/// that went away with its scene before the visitor closed it is shown again by the next scene's controller.</summary>
internal static class SaveFailureNotice
{
    private sealed class Notice
    {
        public bool Closed;
        public UIController? ShownBy;
    }

    public static void Attach()
    {
        if (WriteFailures.Current is { } failures) failures.First += OnFirst;
    }

    public static void Detach()
    {
        if (WriteFailures.Current is { } failures) failures.First -= OnFirst;
    }

    /// <summary>Says it now when a failure came while no controller was up (between two scenes).</summary>
    public static void ShowPending()
    {
        if (WriteFailures.Current?.FirstFailure is { } f) OnFirst(f);
    }

    private static void OnFirst(WriteFailure failure)
    {
        // A folder that was unwritable from the start was named then; saying it again adds nothing.
        if (DataFolder.Unwritable != null) return;
        var runtime = Runtime.Current;
        var notice = runtime.Get<Notice>();
        if (notice == null) runtime.Register(notice = new Notice());
        if (notice.Closed || notice.ShownBy is { IsDestroyed: false }) return;
        var c = UIController.instance;
        if (c == null || c.IsDestroyed || !c.IsAttached) return;
        notice.ShownBy = c;
        Log.Info("Told the visitor that " + failure.Path + " cannot be written.");
        c.ShowPopupMsg(UITextTables.TextOr("Save_Failed_Title", "Cannot save"), failure.DiskFull
            ? UITextTables.TextOr("Disk_Full_Message", "Cannot save: the disk is full. What you do is kept and saved when there is space again.")
            : UITextTables.TextOr("Save_Failed_Message", "Cannot save: the data folder cannot be written. What you do is kept and saved when it can be written again."),
            () => notice.Closed = true);
    }
}
