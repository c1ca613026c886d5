/*
 * Pins down the order in which components receive their callbacks and when objects wake, sleep and
 * go away. Recorder writes its callbacks to a list; a Scenario pairs a script of actions with the
 * exact list expected, and one theory runs them all on fresh hosts. Waking happens at once, inside
 * AddComponent, SetActive or Instantiate, while Start and the update callbacks need a frame and
 * destruction waits for the end of one. The remaining tests cover subtree destruction, templates,
 * lookup and the transform hierarchy.
 */
namespace Drevik.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>Writes every callback it receives to a shared log as "name.Callback".</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the object initializer: adding the component to an active object calls
        /// Awake immediately, and Awake already writes to this list.
        /// </summary>
        public List<string> Log { get; init; } = null!;

        public string Label { get; init; } = "c";

        /// <summary>
        /// Runs after the Update entry is logged, so whatever the hook causes appears later in the
        /// log.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; init; }

        /// <summary>
        /// Off by default because fixed steps depend on elapsed time: two frames of 0.01 s can add
        /// up to one 0.02 s step, which would put extra entries into unrelated scenarios.
        /// </summary>
        public bool LogFixed { get; init; }

        protected override void Awake() => Log.Add($"{Label}.Awake");

        protected override void OnEnable() => Log.Add($"{Label}.OnEnable");

        protected override void Start() => Log.Add($"{Label}.Start");

        protected override void FixedUpdate()
        {
            if (LogFixed)
                Log.Add($"{Label}.FixedUpdate");
        }

        protected override void Update()
        {
            Log.Add($"{Label}.Update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Log.Add($"{Label}.LateUpdate");

        protected override void OnDisable() => Log.Add($"{Label}.OnDisable");

        protected override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
    }

    public sealed record Scenario(string Name, Action<HeadlessHost, List<string>> Run, string[] Expected)
    {
        /// <summary>
        /// Replaces the text a record would generate, so a test case shows its name instead of a
        /// dump of its properties.
        /// </summary>
        public override string ToString() => Name;
    }

        /// <summary>
        /// Where a script logs "-", the mark separates what happened before an action from what the
        /// action caused. Frames of 0.01 s are enough for Start, Update and LateUpdate.
        /// </summary>
        public static TheoryData<Scenario> Scenarios => new()
    {
        new Scenario("added to an active object", (h, log) =>
        {
            h.Scene.CreateObject().AddComponent(new Recorder { Log = log });
            h.Frame(0.01);
        }, ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]),

        new Scenario("added to an inactive object wakes on activation", (h, log) =>
        {
            GameObject o = h.Scene.CreateObject();
            // Deactivating before the component is added holds back even Awake; nothing is logged
            // until activation.
            o.SetActive(false);
            o.AddComponent(new Recorder { Log = log });
            h.Frame(0.01);
            log.Add("-");
            o.SetActive(true);
            h.Frame(0.01);
        }, ["-", "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]),

        new Scenario("disabled before its first frame starts once re-enabled", (h, log) =>
        {
            var c = h.Scene.CreateObject().AddComponent(new Recorder { Log = log });
            // Awake and OnEnable have already run inside AddComponent, so disabling logs OnDisable
            // at once. Re-enabling repeats OnEnable but not Awake, and Start comes only now.
            c.Enabled = false;
            h.Frame(0.01);
            log.Add("-");
            c.Enabled = true;
            h.Frame(0.01);
        }, ["c.Awake", "c.OnEnable", "c.OnDisable", "-", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]),

        new Scenario("destroyed from another update lives to the end of the frame", (h, log) =>
        {
            GameObject target = h.Scene.CreateObject();
            // The killer's component is added first and so updates first, although the target
            // object is older. The target still gets Update and LateUpdate in that frame. In the
            // second frame the hook calls Destroy on the already destroyed target, which must
            // change nothing.
            h.Scene.CreateObject().AddComponent(new Recorder { Log = log, Label = "killer", OnUpdate = _ => target.Destroy() });
            target.AddComponent(new Recorder { Log = log, Label = "target" });
            h.Frame(0.01);
            h.Frame(0.01);
        }, ["killer.Awake", "killer.OnEnable", "target.Awake", "target.OnEnable",
            "killer.Start", "target.Start", "killer.Update", "target.Update", "killer.LateUpdate", "target.LateUpdate",
            "target.OnDisable", "target.OnDestroy", "killer.Update", "killer.LateUpdate"]),

        new Scenario("destroyed before its first frame never starts", (h, log) =>
        {
            GameObject o = h.Scene.CreateObject();
            o.AddComponent(new Recorder { Log = log });
            // The component was awake, so it gets OnDisable and OnDestroy as a pair to Awake and
            // OnEnable, but no Start.
            o.Destroy();
            h.Frame(0.01);
        }, ["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy"]),

        new Scenario("never active, destroyed: no callbacks", (h, log) =>
        {
            GameObject o = h.Scene.CreateObject();
            o.SetActive(false);
            o.AddComponent(new Recorder { Log = log });
            // OnDestroy answers Awake: a component that never woke is removed without any
            // callback.
            o.Destroy();
            h.Frame(0.01);
        }, []),

        new Scenario("deactivating a parent disables its children", (h, log) =>
        {
            GameObject parent = h.Scene.CreateObject("parent");
            parent.CreateChild("child").AddComponent(new Recorder { Log = log });
            h.Frame(0.01);
            log.Add("-");
            // Only the parent's own flag changes; the child is disabled through the hierarchy, and
            // the following frame must not update it.
            parent.SetActive(false);
            h.Frame(0.01);
        }, ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "-", "c.OnDisable"]),

        new Scenario("a child under an inactive parent stays asleep when activated itself", (h, log) =>
        {
            GameObject parent = h.Scene.CreateObject("parent");
            parent.SetActive(false);
            GameObject child = parent.CreateChild("child");
            child.AddComponent(new Recorder { Log = log });
            // The child's own flag is not enough: it counts as active only if its ancestors are
            // active too.
            child.SetActive(true);
            h.Frame(0.01);
        }, []),

        new Scenario("destroying a component leaves its object", (h, log) =>
        {
            GameObject o = h.Scene.CreateObject();
            var c = o.AddComponent(new Recorder { Log = log });
            h.Frame(0.01);
            // Destroy only marks the component, so it is updated once more in the next frame and
            // removed at its end. The last entry shows no components left on an object that is
            // itself not destroyed.
            c.Destroy();
            log.Add($"pending:{c.IsDestroyPending}");
            h.Frame(0.01);
            log.Add($"left:{o.Components.Count},{o.IsDestroyed}");
        }, ["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate", "pending:True",
            "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy", "left:0,False"]),

        new Scenario("fixed updates run once per due step, before the frame update", (h, log) =>
        {
            h.Scene.CreateObject().AddComponent(new Recorder { Log = log, LogFixed = true });
            // At 50 steps per second a step is 0.02 s, so 0.045 s holds two whole steps and leaves
            // 0.005 s over.
            h.Frame(0.045);
        }, ["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.FixedUpdate", "c.Update", "c.LateUpdate"]),

        new Scenario("parent callbacks come before children's", (h, log) =>
        {
            GameObject parent = h.Scene.CreateObject("parent");
            parent.SetActive(false);
            parent.AddComponent(new Recorder { Log = log, Label = "p" });
            parent.CreateChild("child").AddComponent(new Recorder { Log = log, Label = "k" });
            // No frame is run: activation wakes the tree by itself, and the parent finishes both
            // Awake and OnEnable before the child begins.
            parent.SetActive(true);
        }, ["p.Awake", "p.OnEnable", "k.Awake", "k.OnEnable"]),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_CallbacksArriveInOrder(Scenario scenario)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();

        scenario.Run(host, log);

        // Compares the whole list, so an extra or missing callback fails as much as a wrong order.
        // The host is disposed only after this, so anything logged by disposal plays no part.
        Assert.Equal(scenario.Expected, log);
    }

    [Fact]
    public void Destroy_RemovesTheWholeSubtreeAtTheEndOfTheFrame()
    {
        using var h = new HeadlessHost();
        GameObject root = h.Scene.CreateObject("root");
        GameObject child = root.CreateChild("child");

        // The object is only marked here and disappears at the end of the next frame; its child
        // goes with it without a call of its own.
        root.Destroy();
        Assert.False(root.IsDestroyed);
        h.Frame();

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(h.Scene.RootObjects);
    }

    [Fact]
    public void Template_WakesOnlyOnceTheWholeTreeIsBuilt()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        var template = new Template("Crate", o =>
        {
            o.AddComponent(new Recorder { Log = log, Label = "root" });
            o.CreateChild("Lid").AddComponent(new Recorder { Log = log, Label = "lid" });
            // Logged last in the builder yet expected first overall: adding components to a
            // template's objects must not wake them before the builder returns.
            log.Add("built");
        });
        h.Host.Resources.RegisterTemplate(template);

        GameObject crate = h.Host.Instantiate(h.Host.Resources.GetTemplate("Crate"));

        Assert.Equal("Crate", crate.Name);
        Assert.Equal(["built", "root.Awake", "root.OnEnable", "lid.Awake", "lid.OnEnable"], log);
        Assert.NotNull(crate.FindChild("Lid"));
    }

    [Fact]
    public void Template_ThatDeactivatesItselfStaysAsleep()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        var template = new Template("Hidden", o =>
        {
            o.AddComponent(new Recorder { Log = log });
            // Instantiate must respect this and not switch the object on after building, so not
            // even Awake is logged.
            o.SetActive(false);
        });

        GameObject hidden = h.Host.Instantiate(template);

        Assert.False(hidden.ActiveInHierarchy);
        Assert.Empty(log);
    }

    [Fact]
    public void Lookup_FindsComponentsByTypeUpAndDownTheTree()
    {
        using var h = new HeadlessHost();
        GameObject root = h.Scene.CreateObject("root");
        // Needs a list although nobody reads it, since Awake would otherwise write to null.
        var own = root.AddComponent(new Recorder { Log = [] });
        GameObject leaf = root.CreateChild("a").CreateChild("b");
        var deep = leaf.AddComponent(new Recorder { Log = [], Label = "deep" });

        // Searches begin at the object itself: the leaf finds its own recorder, while its parent
        // "a" has none and the search climbs to the root. GetComponentInChildren likewise returns
        // the root's own one first.
        Assert.Same(deep, leaf.GetComponentInParent<Recorder>());
        Assert.Same(own, leaf.Parent!.GetComponentInParent<Recorder>());
        Assert.Same(own, root.GetComponentInChildren<Recorder>());
        Assert.Equal([own, deep], h.Scene.FindComponents<Recorder>());
        Assert.Same(leaf, h.Scene.Find("root/a/b"));
        Assert.Null(h.Scene.Find("root/missing"));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseOrTheLocalOne()
    {
        using var h = new HeadlessHost();
        GameObject parent = h.Scene.CreateObject("parent");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.EulerAngles = new(0, 90, 0);
        GameObject child = h.Scene.CreateObject("child");
        child.Transform.Position = new(1, 2, 3);

        // By default the world position survives: the child stays at (1, 2, 3) although its new
        // parent is moved and turned.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), child.Transform.Position, new VectorComparer(1e-4f));

        // Detaching must put the child back among the scene's roots exactly once.
        child.Transform.SetParent(null, keepWorld: false);
        Assert.Single(h.Scene.RootObjects, o => o == child);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Transform_ChildFollowsParentRotationAndScale()
    {
        using var h = new HeadlessHost();
        GameObject parent = h.Scene.CreateObject("parent");
        GameObject child = parent.CreateChild("child");
        child.Transform.LocalPosition = new(0, 0, -2); // two units in front

        // Forward is -Z, and a 90 degree turn about Y takes it to -X. The offset of 2 is scaled by
        // 3, giving (-6, 0, 0), while Forward keeps length 1.
        parent.Transform.EulerAngles = new(0, 90, 0); // turn left
        parent.Transform.LocalScale = new(3, 3, 3);

        var near = new VectorComparer(1e-4f);
        Assert.Equal(new System.Numerics.Vector3(-6, 0, 0), child.Transform.Position, near);
        Assert.Equal(new System.Numerics.Vector3(-1, 0, 0), child.Transform.Forward, near);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
    }
}
