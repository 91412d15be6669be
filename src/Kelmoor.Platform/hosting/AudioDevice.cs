namespace Kelmoor.Platform;

/// <summary>Whether the host opened a sound device; without one, media play on a silent clock. Hosts register it as a service.</summary>
public sealed class AudioDevice(bool isAvailable, string? reason = null)
{
    public bool IsAvailable { get; } = isAvailable;

    /// <summary>Why there is no sound, when there is none.</summary>
    public string? Reason { get; } = reason;

    /// <summary>True when the running app's host has a sound device.</summary>
    public static bool Available => Runtime.TryCurrent?.Get<AudioDevice>()?.IsAvailable ?? false;
}
