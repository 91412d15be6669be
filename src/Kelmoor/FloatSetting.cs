namespace Kelmoor;

/// <summary>A number from the build settings, read the first time it is needed; code may set it, and <see cref="Reset"/>
/// forgets that so the setting is read again.</summary>
public sealed class FloatSetting(string key, float fallback)
{
    private float? _value;

    public float Value
    {
        get => _value ??= AppConfig.GetFloat(key, fallback);
        set => _value = value;
    }

    public void Reset() => _value = null;
}
