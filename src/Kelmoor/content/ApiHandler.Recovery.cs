using Kelmoor.Platform;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor;

// How the loader keeps trying when a list of a reload does not come: failed envelopes are asked again with the same
// back-off as lost transfers, and the visitor can cut every wait short.
public partial class ApiHandler
{
    // True from the start of a reload until its media step stops waiting for the lists.
    private bool _listsPhase;
    private readonly Dictionary<string, float> _envelopeWaits = new();
    private TaskCompletionSource _retryNow = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private sealed class Quiet
    {
        public bool Popups;
    }

    // Per app, as the handler's static state was for the one app of a phone.
    private static bool _quietPopups
    {
        get => AppScope.Current.Get<Quiet>().Popups;
        set => AppScope.Current.Get<Quiet>().Popups = value;
    }

    /// <summary>True while the latest reload still waits for some of the lists its media step needs.</summary>
    public bool WaitingForLists => _listsPhase && !AllListsLoaded;

    /// <summary>How many of the five lists the media step waits for have come.</summary>
    public int ListsLoaded => (isWalkthroughLoaded ? 1 : 0) + (isTrailsLoaded ? 1 : 0) + (isPoisLoaded ? 1 : 0) + (isEventsLoaded ? 1 : 0)
        + (isLocalLinksLoaded ? 1 : 0);

    private bool AllListsLoaded => ListsLoaded == 5;

    /// <summary>Ends every wait before another try at once (the visitor asked to try again); the queue sends on its next tick.</summary>
    public void RetryNow()
    {
        Log.Info("Trying every list again now.");
        var waiting = _retryNow;
        _retryNow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        foreach (var path in _envelopeWaits.Keys.ToArray()) _envelopeWaits[path] = 1f;
        waiting.TrySetResult();
    }

    /// <summary>Shows the connection popup whose button tries again; the texts follow the selected locale.</summary>
    public void ShowRetryMessage(Action retry)
    {
        var c = UIController.instance;
        if (c == null || c.IsDestroyed) return;
        try
        {
            // A server that answers with errors is reachable: the visitor's connection is not to blame.
            if (ServerTrouble.ServerFailing)
                c.ShowPopupMsg(UIText("Server_Problem_Title", "Server problem"),
                    UIText("Server_Problem_Message", "The guide's server has a problem and could not answer. Please try again later."), retry);
            else
                c.ShowPopupMsg(UIText("Internet_Connection", "Internet Connection"), UIText("Internet_Connection_Message", "Please check your connection and try again!!"),
                    retry);
            if (c.getScreen(ScreenType.PopupMSG) is PopupMsgUI popup) popup.SetButton(UIText("Try_Again", "Try again"));
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Tells the visitor that the data folder cannot be written and what to do about it.</summary>
    public void ShowDataFolderMessage(string folder)
    {
        Log.Info("Told the visitor that " + folder + " cannot be written.");
        if (DataFolder.ReadInPlace)
        {
            ShowPopup(UIText("Data_Folder_Title", "Cannot save the guide"), string.Format(UIText("Data_Folder_ReadOnly_Message",
                "The folder {0} cannot be written. The guide shows what it holds and keeps nothing new until it can be written."), folder));
            return;
        }
        ShowPopup(UIText("Data_Folder_Title", "Cannot save the guide"),
            string.Format(UIText("Data_Folder_Message", "The folder {0} cannot be written. Free some space, make it writable, or start with --data-dir and another folder. Until then the guide runs from memory and keeps nothing."), folder));
    }

    /// <summary>A "UI_Text" entry, or the English text where no table is installed.</summary>
    internal static string UIText(string key, string english)
    {
        var text = Localization.GetLocalizedString(UITextTables.TableName, key);
        return text == key ? english : text;
    }

    /// <summary>A wait of the back-off that the visitor's "Try again" ends early.</summary>
    private Task BackOff(float seconds) => Task.WhenAny(Wait.Delay(seconds), _retryNow.Task);

    /// <summary>After a failed envelope on a list of a reload that is still waiting for its lists: the list is asked for again
    /// after 1 s, 2 s, 4 s … at most 30 s, until it comes or a newer reload begins. The tries show no popup; the start-up screen
    /// tells the visitor it is still trying.</summary>
    private void AskAgain(string path, Action<string> callBack, bool direct)
    {
        if (!_listsPhase && !_envelopeWaits.ContainsKey(path)) return;
        int generation = ReloadGeneration;
        float wait = _envelopeWaits.TryGetValue(path, out var w) ? w : 1f;
        _envelopeWaits[path] = Math.Min(wait * 2, MaxRetrySeconds);
        Log.Warning("Asking for " + path + " again in " + wait + " s");
        _ = Later();

        async Task Later()
        {
            await BackOff(wait);
            if (!IsCurrentReload(generation)) return;
            void Quietly(string reply)
            {
                _quietPopups = true;
                try { callBack(reply); }
                finally { _quietPopups = false; }
            }
            if (direct) Direct(path, Quietly);
            else Queued(path, Quietly);
        }
    }

    private void BeginListsPhase()
    {
        _listsPhase = true;
        _envelopeWaits.Clear();
    }

    private void EndListsPhase() => _listsPhase = false;
}
