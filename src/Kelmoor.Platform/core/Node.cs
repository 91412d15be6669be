/*
 * Keeps the scene tree: a node holds its parent, its ordered children and its components, while a
 * node without a parent is listed as a root by its scene. Whether a node is active is worked out
 * on demand by walking up the parents, so code that changes the tree reads it before the change
 * and passes the outcome down to the components. Tree edits then invalidate the affected parents
 * or layout and ask the runtime for a render. The lookup methods walk the live lists, so they see
 * each edit at once.
 */
namespace Kelmoor.Platform;

/// <summary>A scene object: a rectangle in its parent with an active flag, ordered children and components.</summary>
public sealed partial class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    // This node's own canvas, if it has one: a switched-off canvas hides its subtree.
    private Canvas? _ownCanvas;
    private bool _activeSelf = true;
    private Node? _parent;

    public Node(string name, Node? parent = null)
    {
        CheckMainThread();
        Name = name;
        if (parent != null)
        {
            SetParent(parent);
        }
        else
        {
            Scene = Runtime.Current.Scenes.SceneForNewRoots;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this node belongs to (the root's scene).</summary>
    public Scene Scene { get; internal set; } = null!;

    public bool IsDestroyed { get; private set; }

    /// <summary>Free-form tag used by scene builders and tests.</summary>
    public object? Tag { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent == null || _parent.ActiveInHierarchy);

    /// <summary>
    /// Searches the sibling list on each call. A destroyed child keeps its parent reference but has
    /// left the list, so it gets -1.
    /// </summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene.Roots.IndexOf(this);

    public Node Root => _parent == null ? this : _parent.Root;

    public override string ToString() => Path;

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        CheckMainThread();
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        // A flag flipped under an inactive parent changes nothing in effect: both readings are
        // false, so the components hear nothing until that parent is switched on.
        if (wasActive != isActive) PropagateActive(isActive);
        InvalidateLayout();
        _parent?.InvalidateComposition();
        if (_parent == null) Runtime.Current.RequestRender();
    }

    private void PropagateActive(bool active)
    {
        // Iterates over copies because component callbacks may add or remove components and
        // children, which would break a loop over the live lists.
        foreach (var c in _components.ToArray()) c.HierarchyActiveChanged(active);
        foreach (var ch in _children.ToArray())
        {
            // A child whose own flag is off was inactive before and stays so, which lets its whole
            // subtree be skipped.
            if (ch._activeSelf) ch.PropagateActive(active);
        }
    }

    public void SetParent(Node? parent, int index = -1)
    {
        CheckMainThread();
        if (parent == _parent && index < 0) return;
        // Walks up from the new parent before anything is altered, so a refused move leaves the
        // tree intact. A cycle would make every walk to the root endless.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant.");
        }
        bool wasActive = ActiveInHierarchy;
        var oldParent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        oldParent?.InvalidateComposition();
        oldParent?.InvalidateLayout();
        _parent = parent;
        if (parent != null)
        {
            // The index counts positions after this node has left its old place. With siblings A,
            // B, C, moving A to index 2 under the same parent leaves B, C and gives B, C, A. A
            // negative or too large index appends.
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            // A child that becomes a root stays in the scene it was in.
            var scene = Scene ?? Runtime.Current.Scenes.SceneForNewRoots;
            SetSceneRecursive(scene);
            scene.AddRoot(this, index);
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && oldParent != null) PropagateActive(isActive);
        InvalidateLayout();
        parent?.InvalidateComposition();
        Runtime.Current.RequestRender();
    }

    /// <summary>
    /// Each node stores its scene itself, so a move has to rewrite the whole subtree.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public void SetSiblingIndex(int index)
    {
        CheckMainThread();
        var list = _parent?._children ?? Scene.RootList;
        list.Remove(this);
        // The clamp uses the count after the removal, so int.MaxValue lands at the end of the
        // list.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent?.InvalidateComposition();
        InvalidateLayout();
        Runtime.Current.RequestRender();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or null.</summary>
    public Node? Find(string name)
    {
        if (name.Contains('/'))
        {
            Node? n = this;
            // Each part names a direct child of the node found so far: "a/b" takes child a, then
            // its child b. Parts hold no slash, so the inner call goes straight to the child
            // search.
            foreach (var part in name.Split('/'))
            {
                n = n?.Find(part);
                if (n == null) return null;
            }
            return n;
        }
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            // A child's subtree is searched before its next sibling, so a deep match under the
            // first child wins over a second child with the same name.
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Yields parents before their children, without this node itself. It runs lazily over the live
    /// lists, so adding or removing children during the enumeration makes it throw; copy the result
    /// first to edit the tree.
    /// </summary>
    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public bool IsChildOf(Node other)
    {
        // Starts at this node, so a node counts as a child of itself.
        for (var p = this; p != null; p = p._parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    /// <summary>Destroys the node at the end of the frame's current step: components get OnDisable and OnDestroy.</summary>
    public void Destroy()
    {
        CheckMainThread();
        if (IsDestroyed) return;
        // Read before teardown, since IsDestroyed makes a node inactive; the components need to
        // know whether they were active until now.
        bool wasActive = ActiveInHierarchy;
        // Children go before this node's own components. Only the top node is unlinked below;
        // destroyed descendants stay in their parents' lists.
        foreach (var ch in _children.ToArray()) ch.DestroyInternal(wasActive && ch._activeSelf);
        DestroyOwn(wasActive);
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.InvalidateComposition();
            _parent.InvalidateLayout();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        Runtime.Current.RequestRender();
    }

    private void DestroyInternal(bool wasActive)
    {
        foreach (var ch in _children.ToArray()) ch.DestroyInternal(wasActive && ch._activeSelf);
        DestroyOwn(wasActive);
    }

    private void DestroyOwn(bool wasActive)
    {
        foreach (var c in _components.ToArray()) c.DestroyInternal(wasActive);
        IsDestroyed = true;
    }

    /// <summary>Keeps this root node alive when a scene is loaded in single mode.</summary>
    public void SurviveSceneLoads() => Runtime.Current.Scenes.MarkSurvivor(Root);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        CheckMainThread();
        if (IsDestroyed) throw new InvalidOperationException($"Node {Name} is destroyed.");
        component.Attach(this);
        _components.Add(component);
        // The first canvas added stays the one that decides whether the subtree shows.
        if (component is Canvas canvas) _ownCanvas ??= canvas;
        // Runs after the component is attached and listed, so code reached from here can already
        // find it on the node.
        Runtime.Current.Lifecycle.ComponentAdded(component);
        InvalidateVisual();
        InvalidateLayout();
        return component;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        // The removed canvas has left the list by now, so this picks the next remaining one, or
        // null.
        if (c == _ownCanvas) _ownCanvas = GetComponent<Canvas>();
        InvalidateVisual();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) yield return t;
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cuts off its whole subtree, including when the search starts at it.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var ch in _children) ch.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this node and ignores active flags, so it also finds components on inactive
        // ancestors.
        for (var p = this; p != null; p = p._parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
