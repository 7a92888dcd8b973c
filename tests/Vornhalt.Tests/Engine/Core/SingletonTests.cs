/*
 * Checks how a MonoSingleton registers itself, how Instance finds an object when none is
 * registered, and what happens when there is none. Registration happens on waking, and Init runs
 * with it, so the tests count Init calls to see which path was taken.
 */
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Core;

public class SingletonTests
{
    private sealed class CountingManager : MonoSingleton<CountingManager>
    {
        public int inits;
        public override void Init() => inits++;
    }

    /// <summary>
    /// No test adds this type to a scene, so its lookup has nothing to find.
    /// </summary>
    private sealed class AbsentManager : MonoSingleton<AbsentManager> { }

    [Fact]
    public void First_instance_registers_and_inits_once_later_ones_do_not_replace_it()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<CountingManager>();
        var b = new SceneObject("b").AddComponent<CountingManager>();
        Assert.Same(a, CountingManager.Instance);
        Assert.Equal(1, a.inits);
        Assert.Equal(0, b.inits);
    }

    [Fact]
    public void Instance_searches_the_scene_for_an_unregistered_object_and_inits_it()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("holder");
        obj.SetActive(false);
        var m = obj.AddComponent<CountingManager>(); // not awake, so not registered
        obj.SetActive(true); // awakens: registers itself
        host.NotifyQuit(); // quit clears the registration
        Assert.False(CountingManager.HasInstance);
        Assert.Same(m, CountingManager.Instance);
        // One Init came from waking, the second from Instance finding the object again after quit
        // had cleared the registration.
        Assert.Equal(2, m.inits);
    }

    [Fact]
    public void Missing_instance_logs_and_returns_null()
    {
        using var host = new HeadlessHost();
        using var log = new ThreadLog();
        Assert.Null(AbsentManager.Instance);
        Assert.Contains("No instance of AbsentManager", log.Lines);
    }
}
