using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Base of every scene-wide manager: on wake it becomes the static instance of its type.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    // Written only here; never cleared, so a destroyed manager stays reachable until a newcomer wakes.
#pragma warning disable CA2211
    public static T instance = null!;
#pragma warning restore CA2211

    protected sealed override void Awake()
    {
        instance = (T)(object)this;
        OnAwake();
    }

    public virtual void OnAwake() { }
}
