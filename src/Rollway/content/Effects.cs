/*
 * Defines three particle effects as templates that share one builder, Burst, which makes the bits
 * and sets their motion. Each template then adds its own timed switch-off, whose delay must
 * outlast the particle lifetime or the bits would be cut short. The sparkle leaves the destroy
 * flag unset so that it can be reused, while the other two set it.
 */
using Rollway.Engine;
using Rollway.World;

namespace Rollway.Content;

/// <summary>The diamond pick-up sparkle (pooled), the item box's burst and the ball's explosion.</summary>
public static class Effects
{
    public static readonly Template DiamondFX = new("DiamondFX", () =>
    {
        var root = Burst("DiamondFX", 8, TrackLook.Sparkle, 0.18f, 1.5f, 4f, 0.45f, 0f);
        root.AddComponent<AutoDisableObject>(a => a.delay = 0.5f);
        return root;
    });

    /// <summary>The item box bursting: a spray of violet bits, gone after a second.</summary>
    public static readonly Template ItemBurst = new("ItemBurst", () =>
    {
        var root = Burst("ItemBurst", 12, ItemBits, 0.22f, 2f, 6f, 0.7f, 4f);
        root.AddComponent<AutoDisableObject>(a => { a.delay = 0.8f; a.destroy = true; });
        return root;
    });

    static Material? itemBits;
    static Material ItemBits => itemBits ??= TrackLook.Make(new Color(0.8f, 0.45f, 1f), emission: 1f);

    /// <summary>
    /// The 1.2 delay leaves 0.1 beyond the 1.1 lifetime.
    /// </summary>
    public static readonly Template Explosion = new("BallExplosion", () =>
    {
        var root = Burst("BallExplosion", 18, TrackLook.Explosion, 0.3f, 3f, 9f, 1.1f, 9.81f);
        root.AddComponent<AutoDisableObject>(a => { a.delay = 1.2f; a.destroy = true; });
        return root;
    });

    /// <summary>
    /// Speeds are a range from vmin to vmax; the bits must exist as children of the root, which
    /// carries the single ParticleBurst.
    /// </summary>
    static SceneObject Burst(string name, int pieces, Material m, float scale, float vmin, float vmax, float life, float gravity)
    {
        var root = new SceneObject(name);
        for (int i = 0; i < pieces; i++)
        {
            var bit = new SceneObject("Bit", root.Transform);
            // Even bits are gems and odd ones cubes, so 8 pieces give four of each.
            bit.AddComponent<MeshRenderer>(r => { r.Mesh = i % 2 == 0 ? Diamonds.GemMesh : Primitives.SharedCube; r.SharedMaterial = m; r.CastShadows = false; });
        }
        root.AddComponent<ParticleBurst>(b => { b.startScale = scale; b.speedMin = vmin; b.speedMax = vmax; b.lifetime = life; b.gravity = gravity; });
        return root;
    }
}
