using System.Collections;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Shares the app itself through the share sheet; waits for the share data when it is not loaded yet.</summary>
public class NativeShareHandler : Component
{
    public bool isShareInit;

    protected override void OnEnable() => Events.WebRequestCompleted += ShareWithOtherCallBack;

    protected override void OnDisable() => Events.WebRequestCompleted -= ShareWithOtherCallBack;

    /// <summary>Opens the share sheet with the app's text, or fetches the share data first (with the loading overlay) and then shares text and link.</summary>
    public void ShareText()
    {
        var loader = ApiHandler.instance;
        if (loader == null || loader.IsDestroyed)
        {
            Log.Error("No content loader: the app can't be shared.");
            return;
        }
        var share = loader.data.shareWithOther;
        if (share != null)
        {
            // The direct share carries the text alone; the share text itself says where to get the app.
            Open(share, withLink: false);
            return;
        }
        // Noted before the request: its reply must find the share waiting.
        isShareInit = true;
        loader.GetShareWithOthers(true);
    }

    public void ShareWithOtherCallBack(API_TYPE type, string? data)
    {
        if (type != API_TYPE.API_SHARE_WITH_OTHER || !isShareInit) return;
        StartRoutine(ShareWhenLoaded());
    }

    private IEnumerator ShareWhenLoaded()
    {
        yield return Wait.Seconds(0.2f);
        isShareInit = false;
        var share = ApiHandler.instance?.data.shareWithOther;
        if (share == null)
        {
            Log.Error("The share data went away before the app could be shared.");
            yield break;
        }
        Open(share, withLink: true);
    }

    private static void Open(ShareWithOther share, bool withLink)
    {
        var request = new NativeShare().SetSubject(AppInfo.ProductName).SetText(share.share_text ?? "");
        if (withLink && !string.IsNullOrEmpty(share.share_link)) request.SetUrl(share.share_link);
        request.SetCallback(LogShareResult).Share();
    }

    /// <summary>The result handler every share uses.</summary>
    public static void LogShareResult(ShareResult result, string shareTarget) =>
        Log.Info("Share result: " + result + ", selected app: " + shareTarget);
}
