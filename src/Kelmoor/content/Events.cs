using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>The content layer's publish–subscribe hub. Raising calls the subscribers of that moment at once, in subscription order.</summary>
/// <remarks>
/// Multicast delegates give the subscription rules: the same handler added twice runs twice, removing takes off the
/// most recently added match, and a raise works on the list as it stood when it began. One failing handler is logged
/// and does not keep the others from hearing the notification. Each app has a bus of its own.
/// </remarks>
public static class Events
{
    private sealed class Bus
    {
        public Action<API_TYPE, string?>? WebRequestCompleted;
        public Action<string, float>? OnDownlodProgress;
        public Action? OnDownlodFailed;
        public Action<string, bool>? OnNearestSculpture;
        public Action? OnLanguageChanged;
    }

    private static Bus B => AppScope.Current.Get<Bus>();

    /// <summary>A content request completed: its type and the reply text, or none when the list came from the store.</summary>
    public static event Action<API_TYPE, string?> WebRequestCompleted
    {
        add => B.WebRequestCompleted += value;
        remove => B.WebRequestCompleted -= value;
    }

    /// <summary>A media file is being fetched: its name and progress from 0 to 1.</summary>
    public static event Action<string, float>? OnDownlodProgress
    {
        add => B.OnDownlodProgress += value;
        remove => B.OnDownlodProgress -= value;
    }

    /// <summary>An audio or video transfer failed.</summary>
    public static event Action? OnDownlodFailed
    {
        add => B.OnDownlodFailed += value;
        remove => B.OnDownlodFailed -= value;
    }

    public static event Action<string, bool>? OnNearestSculpture
    {
        add => B.OnNearestSculpture += value;
        remove => B.OnNearestSculpture -= value;
    }

    public static event Action? OnLanguageChanged
    {
        add => B.OnLanguageChanged += value;
        remove => B.OnLanguageChanged -= value;
    }

    public static void OnWebRequestComplete(API_TYPE aPI_TYPE, string? obj) => Raise(B.WebRequestCompleted, h => h(aPI_TYPE, obj));

    public static void DownloadProgress(string name, float progress) => Raise(B.OnDownlodProgress, h => h(name, progress));

    public static void DownloadFailed() => Raise(B.OnDownlodFailed, h => h());

    public static void NearestSculpture(string sculpId, bool isNearest) => Raise(B.OnNearestSculpture, h => h(sculpId, isNearest));

    public static void LanguageChanged() => Raise(B.OnLanguageChanged, h => h());

    /// <summary>Drops every subscriber (a new runtime starts with the bus as the app starts it).</summary>
    public static void Reset()
    {
        var b = B;
        b.WebRequestCompleted = null;
        b.OnDownlodProgress = null;
        b.OnDownlodFailed = null;
        b.OnNearestSculpture = null;
        b.OnLanguageChanged = null;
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
