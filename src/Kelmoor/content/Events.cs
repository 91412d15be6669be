using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The content layer's publish–subscribe hub. Raising calls the subscribers of that moment at once, in subscription order.</summary>
/// <remarks>
/// Multicast delegates give the subscription rules: the same handler added twice runs twice, removing takes off the
/// most recently added match, and a raise works on the list as it stood when it began. One failing handler is logged
/// and does not keep the others from hearing the notification.
/// </remarks>
public static class Events
{
    /// <summary>A content request completed: its type and the reply text, or none when the list came from the store.</summary>
    public static event Action<API_TYPE, string?> WebRequestCompleted = delegate { };

    /// <summary>A media file is being fetched: its name and progress from 0 to 1.</summary>
    public static event Action<string, float>? OnDownlodProgress;

    /// <summary>An audio or video transfer failed.</summary>
    public static event Action? OnDownlodFailed;

    public static event Action<string, bool>? OnNearestSculpture;

    public static event Action? OnLanguageChanged;

    public static void OnWebRequestComplete(API_TYPE aPI_TYPE, string? obj) => Raise(WebRequestCompleted, h => h(aPI_TYPE, obj));

    public static void DownloadProgress(string name, float progress) => Raise(OnDownlodProgress, h => h(name, progress));

    public static void DownloadFailed() => Raise(OnDownlodFailed, h => h());

    public static void NearestSculpture(string sculpId, bool isNearest) => Raise(OnNearestSculpture, h => h(sculpId, isNearest));

    public static void LanguageChanged() => Raise(OnLanguageChanged, h => h());

    /// <summary>Drops every subscriber (a new runtime starts with the bus as the app starts it).</summary>
    public static void Reset()
    {
        WebRequestCompleted = delegate { };
        OnDownlodProgress = null;
        OnDownlodFailed = null;
        OnNearestSculpture = null;
        OnLanguageChanged = null;
    }

    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
