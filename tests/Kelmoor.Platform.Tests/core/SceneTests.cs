/*
 * Checks loading and unloading of scenes through SceneManager: which scenes are listed, which one
 * is active, and when their components wake and are destroyed. Register gives every named scene a
 * build that adds one root with a Marker, and all Markers of a test write to one log, so the log
 * shows the order between scenes. The asynchronous operations advance only as the TestApp steps,
 * which lets the tests look at them halfway.
 */
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Marker(List<string> log, string name) : Component
    {
        protected internal override void Awake() => log.Add(name + " awake");

        protected internal override void OnDestroy() => log.Add(name + " destroyed");
    }

    /// <summary>
    /// Only registers the builds; no node or log entry exists until a scene is loaded. The returned
    /// list is the one the Markers write to later.
    /// </summary>
    private static List<string> Register(params string[] names)
    {
        var log = new List<string>();
        foreach (var name in names)
        {
            SceneManager.Register(name, _ => new Node(name + " root").AddComponent(new Marker(log, name)));
        }
        return log;
    }

    private static string[] Loaded() => SceneManager.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void A_single_load_replaces_every_loaded_scene_and_leaves_no_stand_in_behind()
    {
        using var app = new TestApp();
        var log = Register("A", "B");
        SceneManager.LoadScene("A");
        Assert.Equal(["A"], Loaded());
        // Created while A is the loaded scene, so without the next call the replacing load would
        // be expected to take it along with A's nodes.
        var survivor = new Node("Survivor");
        survivor.SurviveSceneLoads();

        var op = SceneManager.LoadSceneAsync("B");
        app.Step(20);
        Assert.True(op.IsDone);
        Assert.Equal(["B"], Loaded());
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        // The old scene is torn down before the new one wakes, so B's components never run beside
        // A's.
        Assert.Equal(["A awake", "A destroyed", "B awake"], log);
        Assert.False(survivor.IsDestroyed);
    }

    [Fact]
    public void An_additive_load_held_back_waits_at_ninety_percent_until_allowed_and_leaves_the_active_scene()
    {
        using var app = new TestApp();
        var log = Register("Main", "Overlay");
        SceneManager.LoadScene("Main");
        var op = SceneManager.LoadSceneAsync("Overlay", LoadSceneMode.Additive);
        // Set before the first step, so the load cannot activate the scene in the meantime.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            app.Step();
            seen.Add(op.Progress);
        }
        // After 30 steps the load is ready but held: progress stays at exactly 0.9 and the scene
        // is neither listed nor awake.
        Assert.Equal(0.9f, op.Progress);
        Assert.True(seen.First() < 0.9f, "progress rises before it holds");
        // The samples equal their own sorted order only if progress never falls.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.False(op.IsDone);
        Assert.Equal(["Main"], Loaded());
        Assert.DoesNotContain("Overlay awake", log);

        op.AllowSceneActivation = true;
        app.Step(2);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Completed fires once, although a second step ran after activation was allowed.
        Assert.Equal(1, completed);
        Assert.Equal(["Main", "Overlay"], Loaded());
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Contains("Overlay awake", log);
    }

    [Fact]
    public void Unloading_an_additive_scene_destroys_its_nodes_and_keeps_the_rest()
    {
        using var app = new TestApp();
        var log = Register("Main", "Overlay");
        SceneManager.LoadScene("Main");
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        // Fetched while the scene is still loaded, so that the same object can be asked for
        // IsLoaded after the unload.
        var overlay = SceneManager.GetSceneByName("Overlay")!;

        var op = SceneManager.UnloadSceneAsync("Overlay");
        app.Step();
        // Unloading takes more than one frame; until it is done the scene stays in the list.
        Assert.False(op.IsDone);
        Assert.Equal(["Main", "Overlay"], Loaded());
        app.Step(10);
        Assert.True(op.IsDone);
        Assert.Equal(["Overlay"], unloaded);
        Assert.Equal(["Main"], Loaded());
        Assert.False(overlay.IsLoaded);
        Assert.Contains("Overlay destroyed", log);
        Assert.DoesNotContain("Main destroyed", log);
        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
    }
}
