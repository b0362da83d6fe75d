using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>
/// Builds a track piece in the track's own frame (x sideways, y out of the surface, z down the track) and converts
/// it to the frame the piece is laid in. Laid pieces are rotated by (-45, 0, 0), so their own frame maps the track's
/// z to local -y and its y to local +z; the start piece is placed unrotated, so its frame is the world tilted by 45°.
/// </summary>
public sealed class PieceBuilder
{
    /// <summary>Track frame to the frame of a piece laid with the spawner's rotation.</summary>
    public static readonly Quaternion LaidFrame = Mathf.Euler(90, 0, 0);

    /// <summary>Track frame to the world, for pieces placed without rotation.</summary>
    public static readonly Quaternion WorldFrame = Mathf.Euler(45, 0, 0);

    /// <summary>Width of a standard track surface.</summary>
    public const float TrackWidth = 3f;

    /// <summary>Thickness of the track slabs.</summary>
    public const float SlabThickness = 0.5f;

    readonly Quaternion frame;

    public PieceBuilder(string name, Quaternion frame)
    {
        this.frame = frame;
        Root = new SceneObject(name);
        Anchor = new SceneObject("Track", Root.Transform);
        Anchor.Transform.LocalRotation = frame;
    }

    public SceneObject Root { get; }

    /// <summary>A child of the root whose local frame is the track frame: decorations, pick-ups and traps live under it.</summary>
    public SceneObject Anchor { get; }

    /// <summary>Length of track laid so far (where the end marker goes by default).</summary>
    public float Length { get; private set; }

    /// <summary>Adds an object at a point of the track frame (under the anchor, or under <paramref name="parent"/> in its own frame).</summary>
    public SceneObject Add(string name, Vector3 at, Vector3 euler = default, Transform parent = null)
    {
        var o = new SceneObject(name, parent ?? Anchor.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Mathf.Euler(euler);
        return o;
    }

    /// <summary>Adds a direct child of the root (rolling surfaces and the end marker must be), placed in the track frame.</summary>
    SceneObject AddToRoot(string name, Vector3 at, Vector3 euler = default)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.LocalPosition = Vector3.Transform(at, frame);
        o.Transform.LocalRotation = frame * Mathf.Euler(euler);
        return o;
    }

    /// <summary>A solid rolling surface, top face at height <paramref name="top"/>, from z0 for length, centred at x.</summary>
    public SceneObject Surface(float z0, float length, float x = 0f, float width = TrackWidth, float top = 0f, Material material = null)
    {
        var o = AddToRoot("Path", new Vector3(x, top - SlabThickness / 2f, z0 + length / 2f));
        o.Tag = "Path";
        var size = new Vector3(width, SlabThickness, length);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = 0.6f; });
        Visual(o, size, material ?? TrackLook.Track);
        Length = Math.Max(Length, z0 + length);
        return o;
    }

    /// <summary>A surface that is a slope of its own (a ramp), tilted by <paramref name="pitch"/> degrees about x.</summary>
    public SceneObject Ramp(float z0, float length, float pitch, float top = 0f, float x = 0f, float width = TrackWidth)
    {
        float rad = pitch * Mathf.Deg2Rad;
        var center = new Vector3(x, top + MathF.Sin(-rad) * length / 2f - SlabThickness / 2f * MathF.Cos(rad), z0 + MathF.Cos(rad) * length / 2f);
        var o = AddToRoot("Path", center, new Vector3(pitch, 0, 0));
        o.Tag = "Path";
        var size = new Vector3(width, SlabThickness, length);
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = 0.6f; });
        Visual(o, size, TrackLook.Track);
        Length = Math.Max(Length, z0 + MathF.Cos(rad) * length);
        return o;
    }

    /// <summary>A trigger volume with a tag.</summary>
    public SceneObject Volume(string name, string tag, Vector3 center, Vector3 size)
    {
        var o = Add(name, center);
        o.Tag = tag;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return o;
    }

    /// <summary>A fall zone below the track between z0 and z1 (under a gap, or beside a narrow strip).</summary>
    public SceneObject FallZone(float z0, float z1, float x = 0f, float width = 12f, float depth = -3f)
    {
        return Volume("FallZone", "Falling", new Vector3(x, depth, (z0 + z1) / 2f), new Vector3(width, 1.5f, z1 - z0));
    }

    /// <summary>A diamond hovering over the track.</summary>
    public SceneObject Diamond(float z, float x = 0f, float height = 0.7f) => Diamonds.Make(this, new Vector3(x, height, z));

    /// <summary>A line of diamonds along the track.</summary>
    public void DiamondLine(float z0, float z1, float x = 0f, int count = 5)
    {
        for (int i = 0; i < count; i++) Diamond(z0 + (z1 - z0) * i / Math.Max(1, count - 1), x);
    }

    /// <summary>A flat pad on the surface: "Boost" pushes forward, "Boost II" launches.</summary>
    public SceneObject Pad(string tag, float z, float x = 0f, float width = 1.6f, float length = 2f, float top = 0f)
    {
        var pad = Volume(tag == "Boost" ? "BoostPad" : "JumpPad", tag, new Vector3(x, top + 0.4f, z), new Vector3(width, 0.8f, length));
        var look = Add("PadLook", new Vector3(0, -0.38f, 0), default, pad.Transform);
        look.Transform.LocalScale = new Vector3(width, 0.04f, length);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = tag == "Boost" ? TrackLook.Boost : TrackLook.Jump; });
        return pad;
    }

    /// <summary>A block that destroys the ball ("Finish"), standing on the surface.</summary>
    public SceneObject Obstacle(float z, float x = 0f, float width = 1f, float height = 1f, float depth = 1f, float top = 0f,
        bool randomX = false, bool rocking = false)
    {
        var o = Volume("Obstacle", "Finish", new Vector3(x, top + height / 2f, z), new Vector3(width, height, depth) * 0.92f);
        if (randomX || rocking) o.AddComponent<SetupPosAndRotate>(s => { s.setLocalPosX = randomX; s.checkRotate = rocking; });
        var look = Add("ObstacleLook", Vector3.Zero, default, o.Transform);
        look.Transform.LocalScale = new Vector3(width, height, depth);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = TrackLook.Obstacle; });
        return o;
    }

    /// <summary>Where the next piece begins; defaults to the far end of what was laid.</summary>
    public SceneObject End(float? z = null, float top = 0f, float x = 0f) => AddToRoot("End", new Vector3(x, top, z ?? Length));

    static void Visual(SceneObject o, Vector3 size, Material material)
    {
        var look = new SceneObject("Look", o.Transform);
        look.Transform.LocalScale = size;
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = material; });
    }
}
