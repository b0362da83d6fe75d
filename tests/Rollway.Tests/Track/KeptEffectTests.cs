using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Tests.Traps;

namespace Rollway.Tests.Track;

/// <summary>
/// The effects are kept when they are done (or when their scene goes) and laid again: a kept one, however it
/// played, must come back as the very effect a new build of its template lays.
/// </summary>
public class KeptEffectTests
{
    public static TheoryData<string> EffectNames => new() { "DiamondFX", "ItemBurst", "BallExplosion" };

    static Template Named(string name) => new[] { Effects.DiamondFX, Effects.ItemBurst, Effects.Explosion }.First(t => t.Name == name);

    static readonly Vector3 At = new(1, 2, 30);

    // Long enough for every burst to fly, fade and be switched off (or destroy itself).
    const int PlayedFrames = 90, WokenFrames = 5;

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void A_kept_effect_laid_again_is_the_effect_a_new_build_lays(string name)
    {
        var template = Named(name);
        string again, fresh;
        using (var played = new TrapRig(new Vector3(0, 200, -200)))
        {
            var pool = played.Host.Engine.GetService<EffectPool>().Trees;
            Rand.Seed(5);
            var first = EffectPool.Clone(template, At + new Vector3(4, 0, 0), Quaternion.Identity);
            played.Step(PlayedFrames);
            // The sparkle only switches itself off (its pool hands it out again); it goes with its scene.
            if (!first.IsDestroyed) SceneObject.Destroy(first);
            played.Step();
            Assert.True(first.IsDestroyed);

            Rand.Seed(11);
            var (built, reused) = (pool.Built, pool.Reused);
            var second = EffectPool.Clone(template, At, Quaternion.Identity);
            Assert.Same(first, second);
            Assert.Equal((built, reused + 1), (pool.Built, pool.Reused));
            played.Step(WokenFrames);
            again = KeptPieceTests.Describe(second);
        }
        using (var built = new TrapRig(new Vector3(0, 200, -200)))
        {
            // The same game time as the played engine had when it laid the effect again.
            built.Step(PlayedFrames + 1);
            Rand.Seed(11);
            var effect = template.Clone(At, Quaternion.Identity);
            built.Step(WokenFrames);
            fresh = KeptPieceTests.Describe(effect);
        }
        Assert.Equal(fresh, again);
    }

    [Fact]
    public void The_effects_pool_is_not_the_track_pieces_pool()
    {
        using var rig = new TrapRig(new Vector3(0, 200, -200));
        var fx = EffectPool.Clone(Effects.ItemBurst, At, Quaternion.Identity);
        rig.Step(PlayedFrames);
        Assert.True(fx.IsDestroyed);
        Assert.Same(fx, EffectPool.Clone(Effects.ItemBurst, At, Quaternion.Identity));
        var pieces = rig.Host.Engine.GetService<TemplatePool>();
        Assert.Equal((0, 0), (pieces.Built, pieces.Reused));
    }
}
