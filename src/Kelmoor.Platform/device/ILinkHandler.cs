namespace Kelmoor.Platform;

/// <summary>The operating system's handler for web, "tel:" and "mailto:" addresses.</summary>
public interface ILinkHandler
{
    /// <summary>Hands a checked address to the system; false (with an error in the log) when it is refused or can't be opened.</summary>
    bool OpenURL(string url);

    /// <summary>As <see cref="OpenURL"/>, and waits for the system's answer where it comes later (an opener that starts and
    /// then fails): false when the address was refused or the system could not open it.</summary>
    Task<bool> OpenURLAsync(string url) => Task.FromResult(OpenURL(url));
}

/// <summary>The link handler of the running app.</summary>
public static class Links
{
    /// <summary>The registered handler; without one, links are recorded only (a warning says so once).</summary>
    public static ILinkHandler Handler
    {
        get
        {
            var r = Runtime.Current;
            var h = r.Get<ILinkHandler>();
            if (h != null) return h;
            Log.Warning("No link handler is registered; addresses are recorded and not opened.");
            var recording = new RecordingLinkHandler();
            r.Register<ILinkHandler>(recording);
            return recording;
        }
    }

    public static bool OpenURL(string url) => Handler.OpenURL(url);
}
