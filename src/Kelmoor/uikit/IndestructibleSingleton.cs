using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>A manager that outlives scene loads; a second one destroys its own object on wake.</summary>
public abstract class IndestructibleSingleton<T> : Component where T : Component
{
#pragma warning disable CA2211
    public static T instance = null!;
#pragma warning restore CA2211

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
