using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Base of every scene-wide manager: on wake it becomes the static instance of its type.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    // Written only on wake; never cleared, so a destroyed manager stays reachable until a newcomer wakes. Each app has its own.
    public static T instance
    {
        get => (T)AppScope.Current.Find(typeof(Singleton<T>))!;
        set => AppScope.Current.Set(typeof(Singleton<T>), value);
    }

    protected sealed override void Awake()
    {
        instance = (T)(object)this;
        OnAwake();
    }

    public virtual void OnAwake() { }
}
