namespace Kelmoor.UIKit;

/// <summary>Whether the guide runs from the content of an earlier day, for the screens that say so; the content loader
/// registers it on the runtime.</summary>
public interface IOfflineState
{
    bool IsOffline { get; }

    /// <summary>When the content on show was loaded; none while online.</summary>
    DateTimeOffset? OfflineSince { get; }

    /// <summary>Raised when the guide goes offline and when it is live again.</summary>
    event Action? OfflineChanged;
}
