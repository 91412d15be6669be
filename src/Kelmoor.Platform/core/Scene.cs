namespace Kelmoor.Platform;

/// <summary>A named set of root nodes built by a scene definition.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> Roots => RootList;

    internal int IndexOf(Node n) => RootList.IndexOf(n);

    internal void AddRoot(Node n, int index = -1)
    {
        if (RootList.Contains(n)) return;
        if (index < 0 || index > RootList.Count) RootList.Add(n);
        else RootList.Insert(index, n);
        n.SetSceneRecursive(this);
    }

    internal void RemoveRoot(Node n) => RootList.Remove(n);

    /// <summary>The first component of this type anywhere in the scene.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in RootList.ToArray())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}

internal static class SceneListExtensions
{
    public static int IndexOf(this IReadOnlyList<Node> list, Node n) => list is List<Node> l ? l.IndexOf(n) : -1;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>An asynchronous scene load or unload; activation can be held back at 0.9 progress.</summary>
public sealed class SceneOperation
{
    internal int FramesLeft;

    /// <summary>0 to 1; a load holds at 0.9 until <see cref="AllowSceneActivation"/> is set.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
