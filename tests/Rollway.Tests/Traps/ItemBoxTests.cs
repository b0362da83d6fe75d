/*
 * Checks what makes an item box burst and what it then gives the ball. Each test builds a TrapRig
 * and a box through MakeBox, runs frames or calls a handler directly, then reads the ball's flags,
 * the burst count or the recorded sounds. Tests that must keep the ball out of it place it 40
 * units away.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Tests.Traps;

public class ItemBoxTests
{
    /// <summary>
    /// Counts runs of the template's factory; xUnit makes a new test object for each case, so it
    /// starts at 0.
    /// </summary>
    int bursts;
    readonly AudioClip collect = new("itemBox", new float[8]);

    RandomBoxItem MakeBox(TrapRig rig, Vector3 at, bool withEffect = true)
    {
        var fx = new Template("Burst", () => { bursts++; return new SceneObject("Burst"); });
        var box = TrapRig.Box("ItemBox", at, 0.8f);
        return box.AddComponent<RandomBoxItem>(r => { r.destroyFX = withEffect ? fx : null; r.soundCollect = collect; });
    }

    static bool AnyPowerUp(BallController b) => b.isUsingMagnet || b.isUsingX2Item || b.isUsingShield;

    int CollectSounds(TrapRig rig) => rig.Host.SilentAudio.Record.Count(p => p.Clip == "itemBox");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touched_by_something_else_than_the_ball_it_bursts_without_an_item(bool withEffect)
    {
        using var rig = new TrapRig(new Vector3(40, 0, 0));
        var box = MakeBox(rig, Vector3.Zero, withEffect);
        var rock = new SceneObject("Rock");
        // Starts above the box and falls: the box's top is at 0.4, so a rock of radius 0.3 touches
        // it once its centre is down to 0.7.
        rock.Transform.Position = new Vector3(0, 1.5f, 0);
        rock.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        rock.AddComponent<Rigidbody>();
        rig.Host.RunSeconds(1);
        Assert.True(box.SceneObject.IsDestroyed);
        Assert.Equal(withEffect ? 1 : 0, bursts);
        Assert.Equal(1, CollectSounds(rig));
        Assert.False(AnyPowerUp(rig.Ball));
    }

    [Fact]
    public void Touched_by_the_ball_it_starts_exactly_one_power_up()
    {
        using var rig = new TrapRig(new Vector3(0, 1.5f, 0));
        var box = MakeBox(rig, Vector3.Zero);
        rig.Ball.IPlay(); // released: it falls into the box
        rig.Host.RunSeconds(1);
        Assert.True(box.SceneObject.IsDestroyed);
        var b = rig.Ball;
        Assert.Equal(1, (b.isUsingMagnet ? 1 : 0) + (b.isUsingX2Item ? 1 : 0) + (b.isUsingShield ? 1 : 0));
        Assert.Equal(1, bursts);
    }

    [Fact]
    public void Each_handler_starts_its_own_power_up_on_the_ball()
    {
        using var rig = new TrapRig(new Vector3(40, 0, 0));
        var box = MakeBox(rig, Vector3.Zero);
        box.ActiveMagnet();
        Assert.True(rig.Ball.isUsingMagnet && !rig.Ball.isUsingX2Item && !rig.Ball.isUsingShield);
        // The calls follow one another on the same ball, so a check for false covers just the
        // power-ups not started yet.
        box.ActiveX2();
        Assert.True(rig.Ball.isUsingX2Item && !rig.Ball.isUsingShield);
        box.ActiveShield();
        Assert.True(rig.Ball.isUsingShield);
    }

    [Fact]
    public void A_trigger_volume_passing_over_it_leaves_it_whole()
    {
        // The magnet's pull volume rides with the ball and reaches well ahead of it.
        using var rig = new TrapRig(new Vector3(40, 0, 0));
        var box = MakeBox(rig, Vector3.Zero);
        var volume = new SceneObject("Magnet");
        volume.Transform.Position = new Vector3(0, 0, -8);
        volume.AddComponent<SphereCollider>(c => { c.Radius = 3.5f; c.IsTrigger = true; });
        volume.AddComponent<BallMagnet>();
        // The volume's radius of 3.5 and the box's half size of 0.4 overlap while z is within 3.9
        // of the box, so 31 of these positions, from -3.75 to 3.75, touch it.
        for (float z = -8f; z <= 8f; z += 0.25f)
        {
            volume.Transform.Position = new Vector3(0, 0, z);
            rig.Step();
        }
        Assert.False(box.SceneObject.IsDestroyed);
        Assert.Equal(0, bursts);
        Assert.Equal(0, CollectSounds(rig));
    }
}
