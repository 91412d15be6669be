using System.Collections.Concurrent;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>A number from the build settings, read the first time it is needed; code may set it, and <see cref="Reset"/>
/// forgets that so the setting is read again. Each app keeps its own value.</summary>
public sealed class FloatSetting(string key, float fallback)
{
    private sealed class Values
    {
        public readonly ConcurrentDictionary<FloatSetting, float> Of = new();
    }

    private readonly string _key = key;
    private readonly float _fallback = fallback;

    private ConcurrentDictionary<FloatSetting, float> Mine => AppScope.Current.Get<Values>().Of;

    public float Value
    {
        get => Mine.GetOrAdd(this, static s => AppConfig.GetFloat(s._key, s._fallback));
        set => Mine[this] = value;
    }

    public void Reset() => Mine.TryRemove(this, out _);
}
