/*
 * Checks the engine's component callbacks, exception handling and object copying by driving real
 * scene objects through a headless host. A test opens a host, builds objects, runs frames by hand
 * and then compares what small nested components recorded with an exact expected sequence. The
 * host has to exist before the objects, because they are created without naming a scene. Probes
 * write to their own list and, while one test has it set, to a shared static list that shows the
 * order across objects.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        /// <summary>
        /// Null except during the parent and child test. That test must reset it in a finally
        /// block, or probes of later tests would go on writing to its list.
        /// </summary>
        public static List<string>? Shared;
        private void Note(string s) { Calls.Add(s); Shared?.Add(Id + ":" + s); }
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_over_a_life()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var obj = new SceneObject("probe");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        // With 50 physics steps per second at normal scale, a 0.02 s frame holds one step, so
        // FixedUpdate is expected once. Start waits for this first frame; Awake and OnEnable
        // already ran inside AddComponent.
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);

        p.Calls.Clear();
        // The frame run while inactive must add nothing, and reactivation brings only OnEnable,
        // not a second Awake.
        obj.SetActive(false);
        host.RunFrame();
        obj.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, p.Calls);

        p.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed); // gone only at the end of the frame
        host.RunFrame();
        Assert.True(obj.IsDestroyed);
        // Destroy only marks the object: it still gets a full frame of callbacks, and OnDisable
        // and OnDestroy come after LateUpdate.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated_parents_first()
    {
        using var host = new HeadlessHost();
        var log = Probe.Shared = new List<string>();
        try
        {
            var parent = new SceneObject("parent");
            // Deactivated before the probes are added, so Awake is held back until Id is set. On
            // an active object Awake would run inside AddComponent and be logged with an empty Id.
            parent.SetActive(false);
            var child = new SceneObject("child", parent.Transform);
            parent.AddComponent<Probe>().Id = "p";
            child.AddComponent<Probe>().Id = "c";
            Assert.Empty(log);
            parent.SetActive(true);
            Assert.Equal(new[] { "p:Awake", "p:OnEnable", "c:Awake", "c:OnEnable" }, log);

            log.Clear();
            parent.SetActive(false);
            Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, log);
        }
        finally { Probe.Shared = null; }
    }

    [Fact]
    public void Disabled_component_gets_no_frame_callbacks_and_starts_when_enabled()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("o").AddComponent<Probe>();
        // Disabled before any frame has run: Awake and OnEnable are already recorded, but Start is
        // still pending and must stay so until the component is enabled again.
        p.Enabled = false;
        host.RunFrames(3);
        Assert.DoesNotContain("Update", p.Calls);
        Assert.DoesNotContain("Start", p.Calls);
        p.Enabled = true;
        host.RunFrame();
        // Only the first five calls are compared, because the frame callbacks of the same frame
        // follow Start.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start" }, p.Calls.Take(5));
        Assert.Contains("Update", p.Calls);
    }

    private sealed class Thrower : Component
    {
        public int updates;
        /// <summary>
        /// Counts before throwing, so two updates in two frames prove that the component is still
        /// called after its first exception.
        /// </summary>
        protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_others_go_on()
    {
        using var host = new HeadlessHost();
        using var log = new ThreadLog();
        var t = new SceneObject("t").AddComponent<Thrower>();
        var p = new SceneObject("p").AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Equal(2, t.updates);
        Assert.Equal(2, p.Calls.Count(c => c == "Update"));
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// One field for each kind of value the copy treats differently: references inside the
    /// template, a list of them, a reference outside, a plain number and a delegate.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? target;
        public Transform? childTransform;
        public Holder? other;
        public List<SceneObject> list = new();
        public SceneObject? outside;
        public int value;
        public Action? handler;
    }

    [Fact]
    public void Instantiate_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = new SceneObject("template");
        var child = new SceneObject("child", template.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        var h = template.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.target = child; h.childTransform = child.Transform; h.other = h2; h.list.Add(child); h.outside = outside; h.value = 7; h.handler = () => { };

        // References to objects within the template's tree must lead to their counterparts in the
        // new tree, and the list must be a new one, or changing the copy would change the
        // template. The outside object is not part of the tree, so that reference stays as it is.
        // The handler was set on the template, so the null on the copy shows that delegates are
        // not carried over.
        var copy = SceneObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.Same(childCopy, hc.target);
        Assert.Same(childCopy.Transform, hc.childTransform);
        Assert.Same(childCopy.GetComponent<Holder>(), hc.other);
        Assert.Same(childCopy, Assert.Single(hc.list));
        Assert.NotSame(h.list, hc.list);
        Assert.Same(outside, hc.outside);
        Assert.Equal(7, hc.value);
        Assert.Null(hc.handler);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), childCopy.Transform.LocalPosition);
    }
}
