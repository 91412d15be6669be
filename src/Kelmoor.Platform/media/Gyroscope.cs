using System.Numerics;

namespace Kelmoor.Platform;

/// <summary>The device's gyroscope: whether there is one, switching it on, and its attitude.</summary>
public interface IGyroscope
{
    bool IsSupported { get; }

    bool Enabled { get; set; }

    /// <summary>The device's orientation in space.</summary>
    Quaternion Attitude { get; }
}

/// <summary>A desktop has no gyroscope.</summary>
public sealed class NoGyroscope : IGyroscope
{
    public bool IsSupported => false;

    public bool Enabled { get => false; set { } }

    public Quaternion Attitude => Quaternion.Identity;
}

/// <summary>A gyroscope whose attitude a test sets.</summary>
public sealed class ScriptedGyroscope : IGyroscope
{
    public bool IsSupported => true;

    public bool Enabled { get; set; }

    public Quaternion Attitude { get; set; } = Quaternion.Identity;
}

public static class Gyroscope
{
    /// <summary>The running app's gyroscope; none registered means none.</summary>
    public static IGyroscope Current => Runtime.TryCurrent?.Get<IGyroscope>() ?? None;

    private static readonly NoGyroscope None = new();
}
