/*
 * Takes a component from being added, through Awake, OnEnable and Start, to its Update and
 * LateUpdate in each frame. ComponentAdded wakes it at once, or queues it while a DeferAwake scope
 * is open; Enable then puts it in the update list and the start queue, which RunStarts empties at
 * the head of RunUpdate. Flags on the component record how far it has come, so a repeated Wake or
 * Enable does nothing. Exceptions from its callbacks are logged and do not stop the others.
 */
namespace Kelmoor.Platform;

/// <summary>Drives Awake/OnEnable/Start/Update/LateUpdate of every live component.</summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _updating = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private int _deferDepth;

    /// <summary>While open, components added are woken together when the outermost scope ends, so a builder can finish a whole tree first.</summary>
    public IDisposable DeferAwake()
    {
        _deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(Lifecycle owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an outer scope would flush too
            // early.
            if (_done) return;
            _done = true;
            owner._deferDepth--;
            if (owner._deferDepth == 0) owner.FlushAwake();
        }
    }

    public void ComponentAdded(Component c)
    {
        if (!c.Node.ActiveInHierarchy) return; // woken when first activated
        if (_deferDepth > 0)
        {
            if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c);
            return;
        }
        Wake(c);
    }

    private void FlushAwake()
    {
        while (_pendingAwake.Count > 0)
        {
            // Copied and cleared first, since an Awake may queue more components or start another
            // flush.
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch)
            {
                // An Awake earlier in the batch may have destroyed, woken or deactivated this one.
                if (!c.IsDestroyed && !c.Awoken && c.Node.ActiveInHierarchy) Wake(c);
            }
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e); }
        if (!c.IsDestroyed && c.Enabled && c.Node.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed) return;
        // Set before OnEnable runs, so a nested Enable returns at once and a Disable from inside
        // the callback still takes effect.
        c.EnabledCalled = true;
        // Disable leaves a component in the list, so without this flag a re-enabled one would be
        // added, and updated, twice.
        if (!c.InUpdateList)
        {
            c.InUpdateList = true;
            _updating.Add(c);
        }
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void Removed(Component c)
    {
        _pendingStart.Remove(c);
        _pendingAwake.Remove(c);
    }

    /// <summary>Runs Start for components enabled since the last call.</summary>
    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                // A component disabled before its Start is dropped here; Enable queues it again
                // because Started is still false.
                if (c.Started || c.IsDestroyed || !c.EnabledCalled) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    public void RunUpdate()
    {
        RunStarts();
        // The count is taken up front, so components added during this pass wait for the next one.
        int n = _updating.Count;
        for (int i = 0; i < n && i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.EnabledCalled || c.IsDestroyed || !c.Started) continue;
            try { c.Update(); }
            catch (Exception e) { Log.Exception(e); }
        }
        Compact();
    }

    public void RunLateUpdate()
    {
        // Starts are not run here, so a component first enabled during Update gets no LateUpdate
        // until a later RunStarts.
        int n = _updating.Count;
        for (int i = 0; i < n && i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (!c.EnabledCalled || c.IsDestroyed || !c.Started) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Broadcast(Action<Component> action)
    {
        // Started is not checked, so the action also reaches enabled components whose Start is
        // still to come.
        foreach (var c in _updating.ToArray())
        {
            if (!c.EnabledCalled || c.IsDestroyed) continue;
            try { action(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void Compact()
    {
        _updating.RemoveAll(c =>
        {
            bool drop = c.IsDestroyed;
            if (drop) c.InUpdateList = false;
            return drop;
        });
    }
}
