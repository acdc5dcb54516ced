/*
 * Drives small scripts through the engine's step loop and checks when their callbacks run, when
 * destroyed objects stop reading as alive, how routines advance and how an exception in one script
 * is contained. Probes append their tag and callback name to the static Calls list, so a test
 * triggers an event or calls Step and then compares the list with the expected order. Waiter keeps
 * a log of its own, stamped with frame numbers. Since Calls outlives a test, the constructor,
 * which xUnit runs anew for each test, has to empty it.
 */
using System.Collections;

namespace Tavrel.Engine.Tests;

public class LifecycleTests : EngineTestBase
{
    internal static readonly List<string> Calls = new();

    public class Probe : Script
    {
        /// <summary>
        /// Read when a callback fires, not when the script is added, so a tag meant to show in
        /// Awake has to be set while the object is still inactive.
        /// </summary>
        public string tagName = "p";
        protected internal override void Awake() => Calls.Add($"{tagName}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{tagName}.OnEnable");
        protected internal override void Start() => Calls.Add($"{tagName}.Start");
        protected internal override void Update() => Calls.Add($"{tagName}.Update");
        protected internal override void OnDisable() => Calls.Add($"{tagName}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{tagName}.OnDestroy");
    }

    /// <summary>
    /// Lower numbers run earlier: -100 precedes -99, and a plain Probe without the attribute comes
    /// after both.
    /// </summary>
    [ExecutionOrder(-100)] public class First : Probe { }
    [ExecutionOrder(-99)] public class Second : Probe { }

    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void Activation_wakes_scripts_in_execution_order_then_starts_and_updates_by_order()
    {
        var root = new GameObject("root");
        // The root is switched off before scripts are added, which holds back Awake until the tags
        // are set. The scripts are then added in the reverse of their execution order, so creation
        // order alone could not pass.
        root.SetActive(false);
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        a.AddComponent<Probe>().tagName = "plain";
        var b = new GameObject("b"); b.transform.SetParent(root.transform);
        b.AddComponent<Second>().tagName = "pool";
        b.AddComponent<First>().tagName = "gm";
        Assert.Empty(Calls); // nothing wakes while inactive

        root.SetActive(true);
        // Awake and OnEnable run as a pair per script, whereas in the step below every Start comes
        // before the first Update.
        Assert.Equal(new[] { "gm.Awake", "gm.OnEnable", "pool.Awake", "pool.OnEnable", "plain.Awake", "plain.OnEnable" }, Calls);

        Calls.Clear();
        Step();
        Assert.Equal(new[] { "gm.Start", "pool.Start", "plain.Start", "gm.Update", "pool.Update", "plain.Update" }, Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_step_and_then_reads_as_none()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        var list = new List<Probe> { p };
        // Gets Start out of the way, so that the list compared below holds only what follows
        // Destroy.
        Step();
        Calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(p); // still there until the step ends
        Step();
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, Calls);
        // The variable still holds the reference; the engine's own equality operator is what makes
        // a destroyed object equal null, also through the list.
        Assert.True(p == null);
        Assert.False(p);
        Assert.True(list[0] == null);
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_and_deactivation_disables_them()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.Equal("p.OnDisable", Calls[^1]);
        // The child's own flag stays on; only its state in the hierarchy follows the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        EngineObject.Destroy(parent);
        Step();
        Assert.True(child == null);
        Assert.True(p == null);
    }

    public class Waiter : Script
    {
        public readonly List<string> log = new();
        public bool flag;
        public IEnumerator Body()
        {
            log.Add("begin");
            yield return new WaitForSeconds(0.5f);
            log.Add($"after-seconds@{Time.frameCount}");
            yield return new WaitUntil(() => flag);
            log.Add($"after-until@{Time.frameCount}");
        }
    }

    [Fact]
    public void Routines_run_to_the_first_yield_at_once_then_wait_seconds_and_conditions()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var handle = w.StartCoroutine(w.Body());
        Assert.Equal(new[] { "begin" }, w.log);
        Step(29, 1f / 60f);
        Assert.Single(w.log);
        Step(1, 1f / 60f); // 30 frames of 1/60 = 0.5 s
        Assert.Equal("after-seconds@30", w.log[1]);
        Step(5);
        // Frames 31 to 35 pass with the flag down, so the condition first holds in frame 36.
        Assert.Equal(2, w.log.Count);
        w.flag = true;
        Step();
        Assert.Equal("after-until@36", w.log[2]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Routines_tied_to_an_object_stop_when_it_is_deactivated_and_old_handles_stop_nothing()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var h1 = w.StartCoroutine(w.Body());
        w.gameObject.SetActive(false);
        Assert.False(h1.IsRunning);
        w.gameObject.SetActive(true);
        var h2 = w.StartCoroutine(w.Body()); // may reuse the same routine slot
        // A handle has to identify one run of a routine and not just its slot, or this stale Stop
        // would end the second run.
        h1.Stop();
        Assert.True(h2.IsRunning);
    }

    public class Thrower : Script
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void One_scripts_exception_is_logged_and_the_rest_still_update()
    {
        new GameObject("t").AddComponent<Thrower>();
        new GameObject("p").AddComponent<Probe>();
        using var log = Log.Capture();
        Log.ConsoleEnabled = false;
        // The console switch is static, so it is restored even if the step throws.
        try { Step(); } finally { Log.ConsoleEnabled = true; }
        Assert.Contains("p.Update", Calls);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    public class Collector : Script
    {
        protected internal override void Update() { Scene.CollectGarbageAfterStep(); Destroy(gameObject); }
    }

    [Fact]
    public void A_collection_asked_for_in_a_step_runs_once_after_its_destroys()
    {
        new GameObject("c").AddComponent<Collector>();
        int before = GC.CollectionCount(2);
        Step();
        Assert.False(Scene.CollectionRequested);
        // The collection counter covers the whole process, hence the comparison with a reading
        // taken just before the step.
        Assert.True(GC.CollectionCount(2) > before);
        Assert.Equal(0, Scene.ObjectCount);
    }
}
