namespace Kelmoor.Platform;

/// <summary>The headless link handler: checks addresses like the desktop one and records what it would open.</summary>
public sealed class RecordingLinkHandler : ILinkHandler
{
    private readonly List<string> _opened = new();

    /// <summary>Addresses that passed the check, in the order they were opened.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool OpenURL(string url)
    {
        var checkedUrl = LinkAddress.Check(url, out var reason);
        if (checkedUrl == null)
        {
            Log.Error($"Refused to open the address \"{url}\": {reason}.");
            return false;
        }
        _opened.Add(checkedUrl);
        Log.Info("Would open " + checkedUrl);
        return true;
    }
}
