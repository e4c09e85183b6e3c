/*
 * Pins down when the engine calls a Behaviour's hooks and in which order. Small behaviours write
 * their hook calls to a list, a test host steps one frame at a time, and the tests compare the
 * list with the expected sequence. Adding a component to an active object wakes it at once, Start
 * waits for the next frame, and destruction takes effect at the end of the frame. Later tests
 * cover lookups, scene loads and changes made while an update pass is running.
 */
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        // A frame of 0.02 seconds gives exactly one FixedUpdate per step, which the expected lists
        // count on.
        using var host = TestEngine.Start(frameTime: 0.02f);
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start is held back until
        // the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        var endOfFrame = new List<string>();
        host.Engine.EndOfFrame += () => r.Calls.Add("EndOfFrame");
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "EndOfFrame"], r.Calls);

        r.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.True(go);                      // still answers until the end of the frame
        host.Step();
        // A destroyed object still gets its whole last frame. OnDisable and OnDestroy come after
        // the EndOfFrame event, so handlers of that event still find it.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "EndOfFrame", "OnDisable", "OnDestroy"], r.Calls);
        // The comparison is overloaded: a destroyed object equals null although the variable still
        // holds a reference.
        Assert.True(go == null);
    }

    [Fact]
    public void Inactive_object_wakes_its_components_when_first_activated()
    {
        using var host = TestEngine.Start();
        var parent = new GameObject("parent");
        // Switched off before the child is attached, so the child is inactive through its parent
        // although its own flag was not touched.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        parent.SetActive(false);
        parent.SetActive(true);
        // Awake runs once, on the first activation; OnEnable and OnDisable run again at each
        // switch.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], r.Calls);
    }

    [Fact]
    public void Builder_values_are_set_before_the_creation_hook()
    {
        using var host = TestEngine.Start();
        // Starts at -1, so a creation hook that never ran would differ from one that ran too early
        // and saw 0.
        float seen = -1;
        // A template holds Awake back until its builder has returned. The value is assigned after
        // AddComponent returns, which would be too late on an ordinary active object.
        var t = new Template("probe", root => root.AddComponent<Probe>().value = 5f);
        Probe.Seen = p => seen = p.value;
        t.Instantiate(null);
        Assert.Equal(5f, seen);
    }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, because the test has no reference to the component before its Awake runs; it
        /// must be set before Instantiate.
        /// </summary>
        public static Action<Probe>? Seen;
        public float value;
        protected override void Awake() => Seen?.Invoke(this);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_at_the_end_of_the_frame()
    {
        using var host = TestEngine.Start();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        Assert.False(child == null);
        host.Step();
        Assert.True(child == null);
        Assert.True(r == null);
        // The component compares equal to null by now, but its fields can still be read, which
        // shows that destroying the parent ran the child's hook.
        Assert.Contains("OnDestroy", r!.Calls);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Lookups_in_children_see_active_descendants_self_first_then_depth_first()
    {
        using var host = TestEngine.Start();
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var a1 = new GameObject("a1"); a1.transform.SetParent(a.transform);
        var b = new GameObject("b"); b.transform.SetParent(root.transform);
        var ra1 = a1.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        // The search goes down through a to a1 before it turns to b, so the deeper component is
        // found first.
        Assert.Same(ra1, root.GetComponentInChildren<Recorder>());
        a.SetActive(false);
        // Switching a off hides a1 as well, since activity is judged through the parents, and b is
        // the next match.
        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra1, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(rb, EngineObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load()
    {
        using var host = TestEngine.Start();
        host.Engine.Scenes.Register("A", _ => new GameObject("from A"));
        host.Engine.Scenes.Register("B", _ => new GameObject("from B"));
        host.Engine.Scenes.LoadSceneNow("A");
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var fromA = host.Engine.Objects.First(o => o.name == "from A");
        // Unlike LoadSceneNow, this is checked only after a step. The object from scene A is the
        // counterpart: the same load removes it while the kept one stays.
        SceneLoader.LoadScene("B");
        host.Step();
        Assert.True(keep);
        Assert.True(fromA == null);
        Assert.Contains(host.Engine.Objects, o => o.name == "from B");
    }

    // Behaviours that override some per-step hooks, one that inherits them, and one that only hides one.
    static readonly List<string> stepLog = new();

    class UpdateOnly : Behaviour
    {
        public string tagName = "";
        protected internal override void Update() => stepLog.Add(tagName + ".Update");
    }

    /// <summary>
    /// Overrides LateUpdate and inherits Update, so it must be called for both; a check of the
    /// methods declared on the type itself would miss Update.
    /// </summary>
    sealed class InheritsUpdate : UpdateOnly
    {
        protected internal override void LateUpdate() => stepLog.Add(tagName + ".LateUpdate");
    }

    sealed class FixedOnly : Behaviour
    {
        public string tagName = "";
        protected internal override void FixedUpdate() => stepLog.Add(tagName + ".FixedUpdate");
    }

    sealed class HidesUpdate : Behaviour
    {
        /// <summary>
        /// Declared with new, this does not override the engine's hook, so "hidden.Update" must
        /// never show up in the log.
        /// </summary>
        public new void Update() => stepLog.Add("hidden.Update");
    }

    [Fact]
    public void Step_hooks_reach_overriding_behaviours_in_creation_order_and_stop_after_a_destroy()
    {
        using var host = TestEngine.Start(frameTime: 0.02f);
        // The list is static and shared by these behaviours, so it is emptied before use and
        // between frames.
        stepLog.Clear();
        var a = new GameObject("a").AddComponent<UpdateOnly>(u => u.tagName = "a");
        new GameObject("plain").AddComponent<HidesUpdate>();
        var b = new GameObject("b").AddComponent<InheritsUpdate>(u => u.tagName = "b");
        new GameObject("c").AddComponent<FixedOnly>(f => f.tagName = "c");
        var d = new GameObject("d").AddComponent<UpdateOnly>(u => u.tagName = "d");
        host.Step();
        // Each phase runs through the behaviours in creation order before the next phase begins,
        // so b's LateUpdate comes after d's Update.
        Assert.Equal(["c.FixedUpdate", "a.Update", "b.Update", "d.Update", "b.LateUpdate"], stepLog);

        stepLog.Clear();
        EngineObject.Destroy(b.gameObject);
        d.enabled = false;
        host.Step();
        // Disabling takes effect at once and drops d, while the destroyed b still gets both its
        // hooks in this last frame.
        Assert.Equal(["c.FixedUpdate", "a.Update", "b.Update", "b.LateUpdate"], stepLog);
        Assert.DoesNotContain(host.Engine.Objects, o => o.name == "b");

        stepLog.Clear();
        d.enabled = true;
        a.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(["c.FixedUpdate", "d.Update"], stepLog);
    }
    sealed class Switcher : Behaviour
    {
        public List<string> log = new();
        public Action? onUpdate;
        protected internal override void Update()
        {
            // Logs before running the action, so a behaviour that switches others appears in the
            // list ahead of any effect it causes.
            log.Add(name);
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void Behaviours_switched_on_or_off_by_an_update_take_their_turn_in_creation_order()
    {
        using var host = TestEngine.Start(frameTime: 0.02f);
        var log = new List<string>();
        Switcher Make(string name) => new GameObject(name).AddComponent<Switcher>(s => s.log = log);
        var (a, b, c, d, e, f) = (Make("a"), Make("b"), Make("c"), Make("d"), Make("e"), Make("f"));
        List<string> Frame()
        {
            log.Clear();
            host.Step();
            // Returns a copy, because the shared list is cleared and refilled by the next call.
            return [.. log];
        }
        // Lets all six start and update once, so the frames compared below contain no first-frame
        // effects.
        Frame();
        a.enabled = false;
        e.enabled = false;
        Assert.Equal(["b", "c", "d", "f"], Frame());

        // Switched on: one whose turn has passed waits for the next frame, one still to come is called now.
        c.onUpdate = () => { a.enabled = true; e.enabled = true; };
        // The action runs in c's turn: a's turn has passed, so a is missing from this frame, while
        // e is still to come and is called.
        Assert.Equal(["b", "c", "d", "e", "f"], Frame());

        // Switched off: one whose turn has passed changes nothing for the others, one still to come is skipped.
        c.onUpdate = () => { b.enabled = false; f.enabled = false; };
        // Here a is back from the previous switch; b had logged before c turned it off, and f is
        // skipped.
        Assert.Equal(["a", "b", "c", "d", "e"], Frame());

        // Made during the pass: it starts and updates from the next frame.
        c.onUpdate = () => { Make("g"); c.onUpdate = null; };
        Assert.Equal(["a", "c", "d", "e"], Frame());
        // The action cleared itself, so just one g exists, and it comes last because it was
        // created last.
        Assert.Equal(["a", "c", "d", "e", "g"], Frame());
    }
}
