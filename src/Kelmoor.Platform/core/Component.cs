using System.Collections;

namespace Kelmoor.Platform;

/// <summary>Behaviour attached to a node, with the frame life cycle Awake → OnEnable → Start → Update/LateUpdate → OnDisable → OnDestroy.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private Node? _node;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool InUpdateList;

    public Node Node => _node ?? throw new InvalidOperationException("Component is not attached.");

    public string Name => Node.Name;

    public bool IsAttached => _node != null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes part in the frame loop; switching it raises OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed) return;
            if (value && Node.ActiveInHierarchy) Runtime.Current.Lifecycle.Enable(this);
            else if (!value && EnabledCalled) Runtime.Current.Lifecycle.Disable(this);
            Node.InvalidateVisual();
            Node.InvalidateLayout();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _node != null && _node.ActiveInHierarchy;

    internal void Attach(Node node) => _node = node;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The app was paused (true, minimised or sent to the background) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called when the node's rectangle moved or was resized.</summary>
    protected internal virtual void OnRectTransformChanged(bool sizeChanged) { }

    internal void HierarchyActiveChanged(bool active)
    {
        if (IsDestroyed) return;
        var lc = Runtime.Current.Lifecycle;
        if (active)
        {
            if (!Awoken) lc.ComponentAdded(this);
            else if (_enabled) lc.Enable(this);
        }
        else
        {
            if (EnabledCalled) lc.Disable(this);
            // Routines belong to an active object: deactivating it ends them.
            Runtime.Current.Routines.StopAll(this);
        }
    }

    internal void DestroyInternal(bool wasActive)
    {
        if (IsDestroyed) return;
        var lc = Runtime.Current.Lifecycle;
        if (EnabledCalled) lc.Disable(this);
        Runtime.Current.Routines.StopAll(this);
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        IsDestroyed = true;
        lc.Removed(this);
    }

    /// <summary>Removes this component from its node.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyInternal(Node.ActiveInHierarchy);
        Node.RemoveComponent(this);
    }

    // ---- routines ----

    /// <summary>Starts a frame-stepped routine owned by this component; it ends when the component is disabled by deactivation or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null)
    {
        if (!Node.ActiveInHierarchy || IsDestroyed)
        {
            Log.Error($"Routine {name} couldn't be started because the object '{Node.Name}' is inactive.");
            return RoutineHandle.Stopped;
        }
        return Runtime.Current.Routines.Start(this, routine, name);
    }

    /// <summary>Starts a routine named after its method, so it can be stopped by that name.</summary>
    public RoutineHandle StartRoutine(Func<IEnumerator> method) => StartRoutine(method(), method.Method.Name);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) Runtime.Current.Routines.Stop(handle);
    }

    public void StopRoutine(string name) => Runtime.Current.Routines.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
}
