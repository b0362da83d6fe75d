/*
 * Exercises the effect pool on a headless host: it hands out the first free clone, adds a clone
 * when none is free, and gets clones back when their AutoDisableObject switches them off. The host
 * must be stepped once after MakePool before the initial clones are counted.
 */
using Rollway.Engine;

namespace Rollway.Tests.Track;

public class PoolTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clone's delay of 0.5 s is what the waiting times in the tests are measured against.
    /// </summary>
    HandlePollObject MakePool(int count) => new SceneObject("Pool").AddComponent<HandlePollObject>(p =>
    {
        p.numberSpawned = count;
        p.diamondFX = new Template("fx", () =>
        {
            var o = new SceneObject("fx");
            o.AddComponent<AutoDisableObject>(a => a.delay = 0.5f);
            return o;
        });
    });

    [Fact]
    public void The_pool_grows_first_fit_one_clone_at_a_time_and_effects_come_back_by_switching_off()
    {
        var pool = MakePool(10);
        host.Step();
        Assert.Equal(10, pool.listObj.Count);
        Assert.All(pool.listObj, o => Assert.False(o.ActiveSelf));
        // Ten clones stand ready, so the eleventh request has to add one.
        var taken = Enumerable.Range(0, 11).Select(_ => pool.GetAvailableObj(true)).ToList();
        Assert.Equal(11, pool.listObj.Count);
        Assert.Equal(11, taken.Distinct().Count());
        Assert.All(taken, o => Assert.Same(pool.Transform, o.Transform.Parent));
        host.RunSeconds(0.6);
        Assert.All(pool.listObj, o => Assert.False(o.ActiveSelf));
        // With every clone free again, the search starts over at the front of the list.
        Assert.Same(pool.listObj[0], pool.GetAvailableObj(true));
        Assert.Equal(11, pool.listObj.Count);
    }

    [Fact]
    public void An_empty_pool_clones_on_demand_and_a_clone_asked_inactive_stays_free()
    {
        var pool = MakePool(0);
        host.Step();
        Assert.Empty(pool.listObj);
        var a = pool.GetAvailableObj(false);
        Assert.Same(a, pool.GetAvailableObj(false));
        Assert.Single(pool.listObj);
        // Under a pool that is switched off, a clone turned on is still not active in the scene,
        // so it counts as free and is handed out again.
        pool.SceneObject.SetActive(false);
        pool.GetAvailableObj(true);
        Assert.Same(pool.listObj[0], pool.GetAvailableObj(true));
    }

    [Fact]
    public void Re_enabling_within_the_delay_keeps_both_scheduled_switch_offs()
    {
        var pool = MakePool(1);
        host.Step();
        var fx = pool.GetAvailableObj(true);
        host.RunSeconds(0.2);
        fx.SetActive(false);
        fx.SetActive(true);
        host.RunSeconds(0.35); // the first call, 0.5 s after the first enable
        Assert.False(fx.ActiveSelf);
        // This enable schedules a third switch-off at about 1.05 s, too late to account for the
        // one seen by 0.75 s.
        fx.SetActive(true);
        host.RunSeconds(0.2); // the second call, 0.5 s after the second enable
        Assert.False(fx.ActiveSelf);
    }
}
