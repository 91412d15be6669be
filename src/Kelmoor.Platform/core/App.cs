namespace Kelmoor.Platform;

/// <summary>Application-level state: data folder, focus and pause, quitting.</summary>
public static class App
{
    private static Runtime R => Runtime.Current;

    /// <summary>The app's private persistent data folder.</summary>
    public static string PersistentDataPath => R.PersistentDataPath;

    public static bool HasFocus => R.HasFocus;

    public static bool IsPaused => R.IsPaused;

    /// <summary>Raised after components received OnApplicationFocus.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => R.FocusChanged += value;
        remove => R.FocusChanged -= value;
    }

    public static event Action<bool>? PauseChanged
    {
        add => R.PauseChanged += value;
        remove => R.PauseChanged -= value;
    }

    /// <summary>Asks the host to close; focus loss is raised first so saves happen.</summary>
    public static void Quit() => R.RequestQuit();

    /// <summary>Whether the network is reachable (hosts and tests set it).</summary>
    public static bool InternetReachable => R.InternetReachable;
}
