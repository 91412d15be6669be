/*
 * Keeps the list of loaded scenes and switches between them, with a static facade that forwards to
 * the scene system of the current runtime. A builder must be registered under a name before that
 * name can be loaded. Immediate loads activate inside the call; asynchronous loads and unloads
 * wait in a queue whose head is advanced by one step per frame from Runtime.Frame. Both kinds of
 * load end in Activate, which makes the scene, runs its builder and then raises SceneLoaded.
 */
namespace Kelmoor.Platform;

/// <summary>Loading and unloading of scenes by name.</summary>
public static class SceneManager
{
    private static SceneSystem S => Runtime.Current.Scenes;

    /// <summary>Registers how a scene is built; the builder creates the scene's root nodes.</summary>
    public static void Register(string name, Action<Scene> build) => S.Register(name, build);

    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(name, mode);

    /// <summary>
    /// Bypasses the queue: with Single, the old scenes' root nodes are destroyed before this
    /// returns, possibly including the caller's own.
    /// </summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadNow(name, mode);

    public static SceneOperation UnloadSceneAsync(string name) => S.UnloadAsync(name);

    public static Scene GetActiveScene() => S.Active;

    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);

    public static int SceneCount => S.Loaded.Count;

    public static Scene GetSceneAt(int index) => S.Loaded[index];

    public static Scene? GetSceneByName(string name) => S.Loaded.FirstOrDefault(s => s.Name == name);

    public static IReadOnlyList<Scene> LoadedScenes => S.Loaded;

    /// <summary>
    /// Handlers attach to the current runtime's scene system, so they don't carry over to another
    /// runtime.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }
}

internal sealed class SceneSystem
{
    // Frames an async load spends before it can activate, so progress is observable as on a device.
    private const int LoadFrames = 6;
    private const int UnloadFrames = 3;

    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<(SceneOperation Op, string Name, LoadSceneMode Mode, bool Unload)> _ops = new();
    /// <summary>
    /// Kept out of Loaded, so a Single load doesn't destroy its nodes and SetActive refuses it.
    /// </summary>
    private readonly Scene _survivors = new("DontDestroyOnLoad") { IsLoaded = true };
    private Scene _active;

    public SceneSystem()
    {
        _active = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(_active);
    }

    public List<Scene> Loaded { get; } = new();

    public Scene Active => _active;

    public Scene Survivors => _survivors;

    /// <summary>Where a node created without a parent goes: the scene being built, else the active scene.</summary>
    public Scene SceneForNewRoots => Building ?? _active;

    public Scene? Building { get; private set; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public bool HasPendingOperations => _ops.Count > 0;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool SetActive(Scene s)
    {
        if (!s.IsLoaded || !Loaded.Contains(s)) return false;
        _active = s;
        return true;
    }

    public void MarkSurvivor(Node root)
    {
        if (root.Scene == _survivors) return;
        root.Scene.RemoveRoot(root);
        _survivors.AddRoot(root);
    }

    /// <summary>
    /// Evaluated lazily over the live list, so copy the result before doing anything that loads or
    /// unloads.
    /// </summary>
    public IEnumerable<Scene> AllScenes() => Loaded.Append(_survivors);

    public SceneOperation LoadAsync(string name, LoadSceneMode mode)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.");
        var op = new SceneOperation { FramesLeft = LoadFrames };
        _ops.Add((op, name, mode, false));
        return op;
    }

    public SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation { FramesLeft = UnloadFrames };
        // The mode is only a filler, as Tick doesn't read it for unloads. The name isn't checked:
        // an unknown one unloads nothing, yet the operation still completes.
        _ops.Add((op, name, LoadSceneMode.Additive, true));
        return op;
    }

    public void LoadNow(string name, LoadSceneMode mode)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.");
        Activate(name, mode, build);
    }

    /// <summary>Advances pending loads and unloads by one frame.</summary>
    public void Tick()
    {
        if (_ops.Count == 0) return;
        // Operations run one after another, as a device's loader does.
        var (op, name, mode, unload) = _ops[0];
        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            int total = unload ? UnloadFrames : LoadFrames;
            // A load reports 0.15 after its first tick (0.9 × 1 / 6) and 0.9 after its sixth; the
            // seventh tick can activate it.
            op.Progress = Math.Min(0.9f, 0.9f * (total - op.FramesLeft) / total);
            return;
        }
        if (unload)
        {
            _ops.RemoveAt(0);
            Unload(name);
            op.Complete();
            return;
        }
        // A held load stays at the head of the queue, so everything queued behind it waits too.
        if (!op.AllowSceneActivation)
        {
            op.Progress = 0.9f;
            return;
        }
        // Removed before activation, so a builder that throws isn't run again on the next tick.
        _ops.RemoveAt(0);
        Activate(name, mode, _builders[name]);
        op.Complete();
    }

    private void Activate(string name, LoadSceneMode mode, Action<Scene> build)
    {
        Scene[] standIns = Array.Empty<Scene>();
        if (mode == LoadSceneMode.Single)
        {
            var old = Loaded.ToArray();
            // Passes the scene itself because several loaded scenes may share a name.
            foreach (var s in old) Unload(s.Name, s);
            // Unloading the active scene put an empty stand-in in its place; the new scene takes that place.
            standIns = Loaded.Where(s => !old.Contains(s)).ToArray();
        }
        var scene = new Scene(name) { IsLoaded = true };
        foreach (var standIn in standIns)
        {
            // Nodes made while the old scenes went belong to the new one.
            foreach (var r in standIn.RootList.ToArray())
            {
                standIn.RemoveRoot(r);
                scene.AddRoot(r);
            }
            standIn.IsLoaded = false;
            Loaded.Remove(standIn);
        }
        Loaded.Add(scene);
        // An additive load leaves the active scene as it is.
        if (mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) _active = scene;
        var lc = Runtime.Current.Lifecycle;
        var previous = Building;
        Building = scene;
        try
        {
            // Components wake when this scope ends, while Building is still set, so parentless
            // nodes they create then also land in this scene.
            using (lc.DeferAwake()) build(scene);
        }
        finally
        {
            // Restores the outer scene when a builder itself loads another scene.
            Building = previous;
        }
        SceneLoaded?.Invoke(scene, mode);
        Runtime.Current.RequestRender();
    }

    private void Unload(string name, Scene? which = null)
    {
        var scene = which ?? Loaded.FirstOrDefault(s => s.Name == name);
        if (scene == null) return;
        foreach (var r in scene.RootList.ToArray()) r.Destroy();
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            // The scene has already left Loaded, so the latest remaining one becomes active; if
            // none is left, an empty scene keeps _active usable.
            _active = Loaded.LastOrDefault() ?? new Scene("Untitled") { IsLoaded = true };
            if (!Loaded.Contains(_active)) Loaded.Add(_active);
        }
        SceneUnloaded?.Invoke(scene);
        Runtime.Current.RequestRender();
    }
}
