/*
 * Pins down the order in which component callbacks run, and when routines start, stop and finish.
 * Probes write their callbacks to a list shared by the test, so the list shows the order across
 * components as well as within one. Runners count how often their routine resumes, so a stopped
 * routine shows as a count that no longer moves. Time passes only through the TestApp's Step and
 * Advance, which lets each test check what happens at once and what waits for a frame.
 */
using System.Collections;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe(string name, List<string> log) : Component
    {
        /// <summary>
        /// Invoked from inside Awake. On an active node outside a deferred scope, Awake has already
        /// run when AddComponent returns, so setting this afterwards works only where waking is
        /// held back, as in the scope and scene build tests.
        /// </summary>
        public Action<Probe>? OnAwake;

        protected internal override void Awake()
        {
            log.Add(name + " Awake");
            OnAwake?.Invoke(this);
        }

        protected internal override void OnEnable() => log.Add(name + " OnEnable");
        protected internal override void Start() => log.Add(name + " Start");
        protected internal override void Update() => log.Add(name + " Update");
        protected internal override void OnDisable() => log.Add(name + " OnDisable");
        protected internal override void OnDestroy() => log.Add(name + " OnDestroy");
    }

    [Fact]
    public void A_component_runs_awake_enable_start_update_then_disable_and_destroy()
    {
        using var app = new TestApp();
        var log = new List<string>();
        var n = new Node("N");
        n.AddComponent(new Probe("p", log));
        // Awake and OnEnable happen inside AddComponent, before any frame; Start and Update need
        // the step that follows.
        Assert.Equal(["p Awake", "p OnEnable"], log);
        app.Step();
        Assert.Equal(["p Awake", "p OnEnable", "p Start", "p Update"], log);
        log.Clear();
        n.SetActive(false);
        app.Step();
        // No step comes between this activation and Destroy, so the log gains OnEnable and
        // OnDisable but no Update. Start is missing too.
        n.SetActive(true);
        n.Destroy();
        app.Step();
        Assert.Equal(["p OnDisable", "p OnEnable", "p OnDisable", "p OnDestroy"], log);
    }

    [Fact]
    public void Components_built_under_a_deferred_scope_wake_together_when_it_ends_and_see_each_other()
    {
        using var app = new TestApp();
        var log = new List<string>();
        Probe? second = null;
        bool sawSecond = false;
        using (app.Runtime.DeferAwake())
        {
            var a = new Node("A");
            // The lambda reads the captured variable when a wakes, not here, where second is still
            // null. It can be true only if waking waits until b has been built and parented.
            a.AddComponent(new Probe("a", log)).OnAwake = _ => sawSecond = second != null && second.Node.Parent != null;
            var b = new Node("B", a);
            second = b.AddComponent(new Probe("b", log));
            Assert.Empty(log);
        }
        // The parent goes through both Awake and OnEnable before the child begins; the callbacks
        // are not grouped by kind.
        Assert.Equal(["a Awake", "a OnEnable", "b Awake", "b OnEnable"], log);
        Assert.True(sawSecond);
    }

    [Fact]
    public void A_scene_build_wakes_its_components_after_the_whole_tree_exists()
    {
        using var app = new TestApp();
        var log = new List<string>();
        bool childFound = false;
        SceneManager.Register("Built", _ =>
        {
            var root = new Node("Root");
            // Leaf is created after this line, so the lookup succeeds only because Awake is held
            // until the build callback has returned.
            root.AddComponent(new Probe("root", log)).OnAwake = p => childFound = p.Node.FindDeep("Leaf")?.GetComponent<Probe>() != null;
            var leaf = new Node("Leaf", new Node("Middle", root));
            leaf.AddComponent(new Probe("leaf", log));
        });
        SceneManager.LoadScene("Built");
        Assert.True(childFound);
        Assert.Equal(["root Awake", "root OnEnable", "leaf Awake", "leaf OnEnable"], log);
        app.Step();
        // Skips the four wake entries checked above. Both Starts come before either Update, so an
        // Update may rely on the other component having started.
        Assert.Equal(["root Start", "leaf Start", "root Update", "leaf Update"], log.Skip(4));
    }

    [Fact]
    public void A_component_on_an_inactive_node_wakes_when_the_node_is_first_activated()
    {
        using var app = new TestApp();
        var log = new List<string>();
        var n = new Node("N");
        // Must come before AddComponent: on an active node the probe would wake at once, and the
        // log would not be empty after the step.
        n.SetActive(false);
        n.AddComponent(new Probe("p", log));
        app.Step();
        Assert.Empty(log);
        n.SetActive(true);
        app.Step();
        Assert.Equal(["p Awake", "p OnEnable", "p Start", "p Update"], log);
    }

    private sealed class Runner : Component
    {
        public int Ticks;

        public IEnumerator Counting()
        {
            while (true)
            {
                // Counts before yielding, so starting the routine already gives one tick and each
                // later frame adds another.
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_stopped_by_name_stops_and_others_keep_running()
    {
        using var app = new TestApp();
        var r = new Node("N").AddComponent<Runner>();
        var other = new Node("M").AddComponent<Runner>();
        // Passed as a method rather than as an enumerator, which lets StopRoutine find the routine
        // by the method's name below.
        r.StartRoutine(r.Counting);
        other.StartRoutine(other.Counting);
        app.Step(3);
        r.StopRoutine(nameof(Runner.Counting));
        int stoppedAt = r.Ticks;
        app.Step(3);
        Assert.Equal(stoppedAt, r.Ticks);
        // One tick at the start plus three frames makes 4, then three more frames make 7. The
        // other runner has a routine of the same name, so this also shows that stopping by name
        // reaches only the component it is called on.
        Assert.Equal(4 + 3, other.Ticks);
    }

    public static TheoryData<string> Endings => new() { "destroyed", "deactivated", "component destroyed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_with_its_component(string how)
    {
        using var app = new TestApp();
        var n = new Node("N");
        var r = n.AddComponent<Runner>();
        var handle = r.StartRoutine(r.Counting());
        app.Step(2);
        switch (how)
        {
            case "destroyed": n.Destroy(); break;
            case "deactivated": n.SetActive(false); break;
            default: r.Destroy(); break;
        }
        // Read right after the ending call with no step between, so even a single further resume
        // in the next frames would fail the test.
        int at = r.Ticks;
        app.Step(3);
        Assert.Equal(at, r.Ticks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public async Task Delays_and_waits_follow_the_app_clock_not_the_wall_clock()
    {
        using var app = new TestApp();
        var r = new Node("N").AddComponent<Runner>();
        double? routineDone = null;
        IEnumerator Waiting()
        {
            yield return Wait.Seconds(2f);
            routineDone = Time.TimeSinceStart;
        }
        r.StartRoutine(Waiting());
        var delay = Wait.Delay(1.5f);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // App time reaches 1.4 s here, then 1.6 s, then 2.1 s. The 1.5 s delay therefore ends in
        // the second stretch and the 2 s routine in the third.
        app.Advance(1.4f);
        Assert.False(delay.IsCompleted);
        app.Advance(0.2f);
        Assert.True(delay.IsCompleted);
        // IsCompleted is also true for a failed task; awaiting it would rethrow the failure.
        await delay;
        Assert.Null(routineDone);
        app.Advance(0.5f);
        Assert.NotNull(routineDone);
        // A wait ends on a frame, not at an exact instant, so the routine may resume slightly
        // after 2.0 but not before.
        Assert.InRange(routineDone!.Value, 2.0, 2.05);
        // 2.1 s of app time has passed, so finishing in less than 1.5 s of real time shows that
        // the waits did not sleep on the wall clock.
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(1.5));
    }
}
