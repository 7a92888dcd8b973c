/*
 * Checks how PoolManager hands out clones of a template and takes them back for reuse. Spawn looks
 * for a parked instance under the pool name and template, makes a clone if there is none, restores
 * the template's local transform and calls OnSpawned. Despawn calls OnDespawned, switches the
 * object off and parks it below a pool root. Journal components record the order of these calls,
 * and HeadlessHost supplies the scene and the frames. Each test builds its own host, so no pool is
 * shared between tests.
 */
using System.Numerics;
using Vornhalt.Engine;
using Vornhalt.Tests.Engine.Tweening;

namespace Vornhalt.Tests.Engine.Pooling;

/// <summary>Writes its life into a shared journal.</summary>
internal sealed class Journal : Component, IPoolable
{
    /// <summary>
    /// The cloner copies this list with its contents, so a clone starts with whatever the template
    /// had already recorded.
    /// </summary>
    public List<string> Lines = new();
    /// <summary>
    /// Cloned along with the component, so the entries of a cloned child keep their prefix.
    /// </summary>
    public string Tag = "";
    private void Note(string s) => Lines.Add(Tag + s);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    public void OnSpawned() => Note("OnSpawned");
    public void OnDespawned() => Note("OnDespawned");
}

public class PoolManagerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The template is inactive by default,
    /// so components added to it don't wake and write lines that clones would inherit.
    /// </summary>
    private static (HeadlessHost host, PoolManager pools, SceneObject template) Setup(bool templateActive = false)
    {
        var host = new HeadlessHost();
        var pools = PoolManager.Of(host.Scene);
        var template = new SceneObject(host.Scene, "Bullet");
        // None of these values is a default, so a reset to the template can be told from a reset
        // to zero position and unit scale.
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        template.Transform.LocalRotation = 15;
        template.SetActive(templateActive);
        return (host, pools, template);
    }

    [Fact]
    public void Spawning_again_after_a_despawn_reuses_the_same_object()
    {
        var (host, pools, template) = Setup();
        // The host comes out of a tuple, so this second variable is what disposes it at the end of
        // the test.
        using var _ = host;
        var a = pools.Spawn(PoolManager.GamePlay, template);
        Assert.NotSame(template, a);
        Assert.True(a.ActiveSelf);
        Assert.True(pools.IsSpawned(a));
        Assert.Equal(1, pools.CountSpawned(PoolManager.GamePlay, template));

        pools.Despawn(a);
        Assert.False(pools.IsSpawned(a));
        Assert.True(pools.IsPooled(a));
        Assert.False(a.ActiveInHierarchy);
        // Parked instances are counted apart from spawned ones: the despawn moves this one from
        // the first count to the second.
        Assert.Equal(1, pools.CountParked(PoolManager.GamePlay));

        var b = pools.Spawn(PoolManager.GamePlay, template);
        Assert.Same(a, b);
        var c = pools.Spawn(PoolManager.GamePlay, template); // none parked: a new one
        Assert.NotSame(a, c);
        // Both a and c are out now, and reusing a has emptied the parked list.
        Assert.Equal(2, pools.CountSpawned(PoolManager.GamePlay));
        Assert.Equal(0, pools.CountParked(PoolManager.GamePlay));
        Assert.False(template.ActiveSelf); // the template is left alone
    }

    [Fact]
    public void Pools_are_separate_by_name_and_template()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var other = new SceneObject(host.Scene, "Coin");
        var a = pools.Spawn("GamePlay", template);
        pools.Despawn(a);
        // One parked instance is waiting, but it fits only its own pair of name and template. A
        // different name or a different template gets a new object, and the exact pair then finds
        // it still there.
        Assert.NotSame(a, pools.Spawn("Effects", template));
        Assert.NotSame(a, pools.Spawn("GamePlay", other));
        Assert.Same(a, pools.Spawn("GamePlay", template));
    }

    [Fact]
    public void OnSpawned_follows_OnEnable_and_OnDespawned_precedes_OnDisable()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var journal = template.AddComponent<Journal>();
        var child = new SceneObject(host.Scene, "child", template.Transform);
        // Each Journal has its own list, and the prefix shows that a line was written by the
        // child.
        child.AddComponent<Journal>().Tag = "child.";

        var obj = pools.Spawn(PoolManager.GamePlay, template);
        var lines = obj.GetComponent<Journal>()!.Lines;
        var childLines = obj.Transform.GetChild(0).SceneObject.GetComponent<Journal>()!.Lines;
        Assert.NotSame(journal.Lines, lines); // lists are copied by the cloner
        // Start is missing because no frame has run yet; Awake and OnEnable happen within the
        // Spawn call.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned" }, lines.Where(l => !l.StartsWith("child.")));
        Assert.Contains("child.OnSpawned", childLines);
        // Lets Start run now, so that it is cleared with the other lines and can't turn up in the
        // later comparisons.
        host.RunFrame();

        lines.Clear();
        childLines.Clear();
        pools.Despawn(obj);
        // OnDespawned comes first, so a component can still clean up while its object is active.
        Assert.Equal(new[] { "OnDespawned", "OnDisable" }, lines);
        Assert.Equal(new[] { "child.OnDespawned", "child.OnDisable" }, childLines);

        lines.Clear();
        childLines.Clear();
        Assert.Same(obj, pools.Spawn(PoolManager.GamePlay, template));
        Assert.Equal(new[] { "OnEnable", "OnSpawned" }, lines); // no second Awake
        Assert.Equal(new[] { "child.OnEnable", "child.OnSpawned" }, childLines);
    }

    [Fact]
    public void The_local_transform_is_reset_to_the_templates_and_the_parent_set()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var parentA = new SceneObject(host.Scene, "A");
        var parentB = new SceneObject(host.Scene, "B");
        parentB.Transform.LocalPosition = new Vector3(100, 0, 0);

        var obj = pools.Spawn(PoolManager.GamePlay, template, parentA.Transform);
        Assert.Same(parentA.Transform, obj.Transform.Parent);
        // Changes all three local values, so the next spawn has something to put back.
        obj.Transform.LocalPosition = new Vector3(9, 9, 9);
        obj.Transform.LocalScale = Vector3.One * 5;
        obj.Transform.LocalRotation = 200;
        pools.Despawn(obj);
        // Parking takes the object away from its parent, so destroying or hiding that parent later
        // does not affect it.
        Assert.NotSame(parentA.Transform, obj.Transform.Parent);

        Assert.Same(obj, pools.Spawn(PoolManager.GamePlay, template, parentB.Transform));
        Assert.Same(parentB.Transform, obj.Transform.Parent);
        // The local position matches the template even though parentB is at x = 100; the world
        // position is not what gets restored.
        Assert.Equal(template.Transform.LocalPosition, obj.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalScale, obj.Transform.LocalScale);
        Assert.Equal(template.Transform.LocalRotation, obj.Transform.LocalRotation);

        pools.Despawn(obj);
        // This overload takes a position in place of a parent: the object becomes a root and the
        // given position replaces the template's.
        var placed = pools.Spawn(PoolManager.GamePlay, template, new Vector3(5, 6, 0));
        Assert.Same(obj, placed);
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), placed.Transform.Position);
    }

    [Fact]
    public void The_scene_root_list_follows_spawns_and_despawns()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var parent = new SceneObject(host.Scene, "parent");
        var obj = pools.Spawn(PoolManager.GamePlay, template);
        Assert.Contains(obj, host.Scene.Roots);
        pools.Despawn(obj);
        Assert.DoesNotContain(obj, host.Scene.Roots); // parked under the pool root
        // Spawning below a parent moves the object from the pool root to that parent, so it must
        // not show up among the scene roots.
        pools.Spawn(PoolManager.GamePlay, template, parent.Transform);
        Assert.DoesNotContain(obj, host.Scene.Roots);
        pools.Despawn(obj);
        pools.Spawn(PoolManager.GamePlay, template);
        // Single demands exactly one entry, so adding the object twice on its way back to the
        // roots would fail here.
        Assert.Single(host.Scene.Roots, r => r == obj);
    }

    [Fact]
    public void UI_templates_get_their_rectangle_back()
    {
        using var host = new HeadlessHost();
        var pools = PoolManager.Of(host.Scene);
        // Objects below a UI canvas have a RectTransform, whose anchors and size must be restored
        // besides the plain transform.
        var canvas = new SceneObject(host.Scene, "canvas", ui: true);
        var template = new SceneObject(host.Scene, "Row", canvas.Transform);
        var rect = template.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.SizeDelta = new Vector2(-20, 80);
        rect.AnchoredPosition = new Vector2(0, -40);
        template.SetActive(false);

        var row = pools.Spawn("UI", template, canvas.Transform);
        // Only position and size are changed; the anchor is compared too, to show that the reset
        // leaves it equal to the template's.
        row.RectTransform!.AnchoredPosition = new Vector2(50, 50);
        row.RectTransform.SizeDelta = Vector2.Zero;
        pools.Despawn(row);
        Assert.Same(row, pools.Spawn("UI", template, canvas.Transform));
        Assert.Equal(rect.AnchoredPosition, row.RectTransform.AnchoredPosition);
        Assert.Equal(rect.SizeDelta, row.RectTransform.SizeDelta);
        Assert.Equal(rect.AnchorMin, row.RectTransform.AnchorMin);
    }

    [Fact]
    public void Despawning_twice_is_ignored_with_a_log_line()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        using var log = new LogCapture();
        var journal = template.AddComponent<Journal>();
        var obj = pools.Spawn(PoolManager.GamePlay, template);
        pools.Despawn(obj);
        var lines = obj.GetComponent<Journal>()!.Lines;
        // Taken after the first despawn, so any hook called by the second one would raise the
        // count.
        int before = lines.Count;
        pools.Despawn(obj);
        Assert.Equal(before, lines.Count);
        Assert.True(log.Has(Log.Level.Warning, "already despawned"));
        // Parking the object twice would let two later spawns receive the same instance. The count
        // of 1, and of 0 after the next spawn, rules that out.
        Assert.Equal(1, pools.CountParked(PoolManager.GamePlay));
        Assert.False(obj.IsDestroyed);
        Assert.Same(obj, pools.Spawn(PoolManager.GamePlay, template));
        Assert.Equal(0, pools.CountParked(PoolManager.GamePlay));
    }

    [Fact]
    public void Despawning_an_object_no_pool_knows_destroys_it()
    {
        var (host, pools, _) = Setup();
        using var __ = host;
        var stray = new SceneObject(host.Scene, "stray");
        // With no pool to return to, the object is destroyed instead of being parked.
        pools.Despawn(stray);
        // A frame is run before the check, which leaves room for the destruction to be completed.
        host.RunFrame();
        Assert.True(stray.IsDestroyed);
    }

    [Fact]
    public void An_instance_destroyed_while_spawned_leaves_the_pool()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var a = pools.Spawn(PoolManager.GamePlay, template);
        SceneObject.Destroy(a);
        // The instance stops counting as spawned as soon as it is marked for destruction, before
        // the next frame.
        Assert.False(pools.IsSpawned(a));
        host.RunFrame();
        Assert.False(pools.IsPooled(a));
        Assert.Equal(0, pools.CountSpawned(PoolManager.GamePlay));
        pools.Despawn(a); // harmless
        // The dead object must not be handed out again, so a new one is made.
        var b = pools.Spawn(PoolManager.GamePlay, template);
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void A_parked_instance_destroyed_with_the_pool_root_is_dropped()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var a = pools.Spawn(PoolManager.GamePlay, template);
        pools.Despawn(a);
        SceneObject.Destroy(a.Transform.Parent!.SceneObject); // the pool root
        host.RunFrame();
        // Destroying the root takes its parked children with it, so the pool has to forget them or
        // the next spawn would return a dead object.
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, pools.CountParked(PoolManager.GamePlay));
        var b = pools.Spawn(PoolManager.GamePlay, template);
        Assert.NotSame(a, b);
        pools.Despawn(b); // a new root is made
        Assert.False(b.Transform.Parent!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Despawning_kills_the_tweens_of_the_object_and_its_children()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        new SceneObject(host.Scene, "child", template.Transform).AddComponent<Swatch>();
        var obj = pools.Spawn(PoolManager.GamePlay, template);
        // One tween targets the object's own transform and the other a component on its child, so
        // both levels are covered.
        var move = obj.Transform.TweenLocalMoveX(50, 1f);
        var fade = obj.Transform.GetChild(0).SceneObject.GetComponent<Swatch>()!.TweenFade(0, 1f);
        bool completed = false;
        move.OnComplete(() => completed = true);
        // A frame is 1/60 second, so ten frames leave both one-second tweens well short of their
        // end.
        host.RunFrames(10);
        pools.Despawn(obj);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        // Enough frames for the tweens to have ended if they were alive; completed staying false
        // shows that they were stopped, not finished early.
        host.RunFrames(60);
        Assert.False(completed);
        Assert.Same(obj, pools.Spawn(PoolManager.GamePlay, template));
        // A tween left over from the first life would move the reused object away from the
        // template's position during these frames.
        host.RunFrames(60);
        Assert.Equal(template.Transform.LocalPosition, obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_delayed_despawn_happens_later_and_only_for_the_life_it_was_asked_in()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var a = pools.Spawn(PoolManager.GamePlay, template);
        pools.Despawn(a, 0.5f);
        // Half a second is 30 frames of 1/60 second: the object is still out after 29 and gone
        // after one more.
        host.RunFrames(29);
        Assert.True(pools.IsSpawned(a));
        host.RunFrames(1);
        Assert.False(pools.IsSpawned(a));

        Assert.Same(a, pools.Spawn(PoolManager.GamePlay, template));
        // This request belongs to the current life. The despawn by hand ends that life, so the
        // timer must not touch the next one, though the object is the same.
        pools.Despawn(a, 0.5f);
        pools.Despawn(a); // early, by hand
        Assert.Same(a, pools.Spawn(PoolManager.GamePlay, template)); // a new life
        host.RunFrames(60);
        Assert.True(pools.IsSpawned(a)); // the old delayed despawn did not hit it
    }

    [Fact]
    public void DespawnAll_returns_every_instance_of_the_pool()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var other = new SceneObject(host.Scene, "Coin");
        var list = Enumerable.Range(0, 4).Select(_ => pools.Spawn("GamePlay", template)).ToList();
        var coin = pools.Spawn("GamePlay", other);
        var fx = pools.Spawn("Effects", template);
        // Four bullets and one coin make 5: the pool name alone decides, whatever the template.
        // The instance under Effects stays out.
        Assert.Equal(5, pools.DespawnAll("GamePlay"));
        Assert.All(list, o => Assert.False(pools.IsSpawned(o)));
        Assert.False(pools.IsSpawned(coin));
        Assert.True(pools.IsSpawned(fx));
        // A name with no pool gives 0 and does not throw.
        Assert.Equal(0, pools.DespawnAll("nothing"));
    }

    [Fact]
    public void Instances_spawned_below_a_despawned_object_go_back_to_their_pools()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        var fxTemplate = new SceneObject(host.Scene, "Spark");
        fxTemplate.AddComponent<Journal>();
        var enemy = pools.Spawn("GamePlay", template);
        // The spark comes from another pool but hangs below the enemy, so parking the enemy alone
        // would carry it along.
        var spark = pools.Spawn("Effects", fxTemplate, enemy.Transform);
        var sparkLines = spark.GetComponent<Journal>()!.Lines;
        // Drops the lines of the first spawn, so only those caused by the enemy's despawn are
        // compared.
        sparkLines.Clear();

        pools.Despawn(enemy);
        Assert.False(pools.IsSpawned(spark));
        Assert.Equal(new[] { "OnDespawned", "OnDisable" }, sparkLines); // once, from its own despawn
        // It has been moved out from under the enemy, so reusing one does not bring back the
        // other.
        Assert.NotSame(enemy.Transform, spark.Transform.Parent);
        Assert.Same(spark, pools.Spawn("Effects", fxTemplate));
    }

    [Fact]
    public void Preloaded_instances_wait_parked_and_wake_on_first_spawn()
    {
        // An active template is the harder case, because its clones would normally wake as soon as
        // they are made.
        var (host, pools, template) = Setup(templateActive: true);
        using var _ = host;
        template.AddComponent<Journal>();
        var templateLines = template.GetComponent<Journal>()!.Lines;
        templateLines.Clear(); // the active template woke; clones copy the list
        pools.Preload(PoolManager.GamePlay, template, 3);
        // Preload makes the clones and parks them at once, so they are counted before any spawn.
        Assert.Equal(3, pools.CountParked(PoolManager.GamePlay, template));

        var obj = pools.Spawn(PoolManager.GamePlay, template);
        Assert.Equal(2, pools.CountParked(PoolManager.GamePlay, template));
        var lines = obj.GetComponent<Journal>()!.Lines;
        // Awake appears only now, and no OnDisable comes before it: the clone was never active
        // while it waited.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned" }, lines);
        Assert.True(obj.ActiveInHierarchy);
        // The hooks must run on the clone, not on the template.
        Assert.DoesNotContain("OnSpawned", templateLines);
    }

    [Fact]
    public void A_component_template_spawns_its_counterpart()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        // A second component on the template, so Spawn has to return the one that matches the type
        // it was given.
        template.AddComponent<Swatch>();
        var j = template.AddComponent<Journal>();
        var spawned = pools.Spawn("GamePlay", j);
        Assert.NotSame(j, spawned);
        // The returned component sits on the clone, not on the template.
        Assert.Same(spawned.SceneObject.GetComponent<Journal>(), spawned);
        pools.Despawn(spawned);
        // Despawn accepts the component as well and parks its whole object, so the next spawn
        // returns the very same component.
        Assert.Same(spawned, pools.Spawn("GamePlay", j));
    }

    [Fact]
    public void A_failing_OnSpawned_is_logged_and_the_rest_still_hear()
    {
        var (host, pools, template) = Setup();
        using var _ = host;
        using var log = new LogCapture();
        // Added ahead of the Journal, so that the exception comes before the other listener in
        // component order.
        template.AddComponent<Throwing>();
        template.AddComponent<Journal>();
        var obj = pools.Spawn("GamePlay", template);
        // The exception stays inside Spawn, which still returns the object and goes on to the
        // other listeners.
        Assert.Contains("OnSpawned", obj.GetComponent<Journal>()!.Lines);
        Assert.True(log.Has(Log.Level.Error, "spawn failure"));
    }

    private sealed class Throwing : Component, IPoolable
    {
        /// <summary>
        /// The message is what the test looks for in the log.
        /// </summary>
        public void OnSpawned() => throw new InvalidOperationException("spawn failure");
        public void OnDespawned() { }
    }
}
