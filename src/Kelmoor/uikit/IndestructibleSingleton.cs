using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>A manager that outlives scene loads; a second one destroys its own object on wake.</summary>
public abstract class IndestructibleSingleton<T> : Component where T : Component
{
    // Each app has its own.
    public static T instance
    {
        get => (T)AppScope.Current.Find(typeof(IndestructibleSingleton<T>))!;
        set => AppScope.Current.Set(typeof(IndestructibleSingleton<T>), value);
    }

    protected sealed override void Awake()
    {
        if (instance != null && !instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        instance = (T)(object)this;
        Node.SurviveSceneLoads();
        OnAwake();
    }

    public virtual void OnAwake() { }
}
