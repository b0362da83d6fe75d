using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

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
    public SceneObject Add(string name, Vector3 at, Vector3 euler = default, Transform? parent = null)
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
    public SceneObject Surface(float z0, float length, float x = 0f, float width = TrackWidth, float top = 0f, Material? material = null)
    {
        var o = AddToRoot("Path", new Vector3(x, top - SlabThickness / 2f, z0 + length / 2f));
        o.Tag = "Path";
        var size = new Vector3(width, SlabThickness, length);
        o.AddComponent(new BoxCollider { Size = size, Friction = 0.6f });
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
        o.AddComponent(new BoxCollider { Size = size, Friction = 0.6f });
        Visual(o, size, TrackLook.Track);
        Length = Math.Max(Length, z0 + MathF.Cos(rad) * length);
        return o;
    }

    /// <summary>A trigger volume with a tag.</summary>
    public SceneObject Volume(string name, string tag, Vector3 center, Vector3 size)
    {
        var o = Add(name, center);
        o.Tag = tag;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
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

    /// <summary>A flat pad on the surface: "Boost" pushes forward, "Boost II" launches; its arrows scroll down the track.</summary>
    public SceneObject Pad(string tag, float z, float x = 0f, float width = 1.6f, float length = 2f, float top = 0f)
    {
        var pad = Volume(tag == "Boost" ? "BoostPad" : "JumpPad", tag, new Vector3(x, top + 0.4f, z), new Vector3(width, 0.8f, length));
        var look = Add("PadLook", new Vector3(0, -0.38f, 0), default, pad.Transform);
        look.Transform.LocalScale = new Vector3(width, 1f, length);
        look.AddComponent(new MeshRenderer { Mesh = PadMesh, SharedMaterial = tag == "Boost" ? BoostLook : JumpLook, CastShadows = false });
        // The offset grows against u, so a negative speed carries the pattern down the track.
        look.AddComponent(new OffsetTexture { speed = tag == "Boost" ? -1.5f : -1f });
        return pad;
    }

    static Mesh? padMesh;
    static Material? boostLook, jumpLook;

    static Material BoostLook => boostLook ??= AlongU(TrackLook.Boost);
    static Material JumpLook => jumpLook ??= AlongU(TrackLook.Jump);

    /// <summary>
    /// A copy of a pad material whose arrows point along the texture's u: the arrows are drawn pointing along v,
    /// and the scroll (and the pad's length) runs along u, so the picture is turned a quarter for the pads. The
    /// turned picture is made when it is first needed (drawn), not when the first pad is built: without a window
    /// nothing reads it, and neither it nor the picture it turns is made at all.
    /// </summary>
    static Material AlongU(Material m)
    {
        var copy = new Material(m) { Name = m.Name + " (pad)" };
        var t = m.MainTexture;
        if (t == null) return copy;
        copy.MainTexture = Texture2D.Deferred(t.Name + " (along u)", () => Turned(t));
        return copy;
    }

    static Texture2D Turned(Texture2D t)
    {
        var turned = new Texture2D(t.Height, t.Width, t.Name + " (along u)") { Wrap = t.Wrap, Filter = t.Filter };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                turned.SetPixel(y, x, t.GetPixel(x, y));
        turned.Apply();
        return turned;
    }

    /// <summary>
    /// A unit square facing up whose texture's u runs down the track (and v across it), so that scrolling the
    /// texture's offset along u moves the pattern along the track; one texture width spans the pad's length.
    /// </summary>
    static Mesh PadMesh => padMesh ??= BuildPadMesh();

    static Mesh BuildPadMesh()
    {
        var m = new Mesh("Pad");
        m.SetVertices(new List<Vector3> { new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f) });
        m.SetUVs(new List<Vector2> { new(0, 1), new(1, 1), new(1, 0), new(0, 0) });
        m.SetTriangles(new List<int> { 0, 1, 2, 0, 2, 3 }, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A block that destroys the ball ("Finish"), standing on the surface.</summary>
    public SceneObject Obstacle(float z, float x = 0f, float width = 1f, float height = 1f, float depth = 1f, float top = 0f,
        bool randomX = false, bool rocking = false, Transform? parent = null)
    {
        var o = Add("Obstacle", new Vector3(x, top + height / 2f, z), default, parent);
        o.Tag = "Finish";
        // The volume is a little smaller than the block, so that a graze the eye forgives does not end the run.
        o.AddComponent(new BoxCollider { Size = new Vector3(width, height, depth) * 0.92f, IsTrigger = true });
        if (randomX || rocking) o.AddComponent(new SetupPosAndRotate { setLocalPosX = randomX, checkRotate = rocking });
        var look = Add("ObstacleLook", Vector3.Zero, default, o.Transform);
        look.Transform.LocalScale = new Vector3(width, height, depth);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = TrackLook.Obstacle; });
        return o;
    }

    /// <summary>Name of a parting pair's object (its boxes are its children).</summary>
    public const string PartingPairName = "PartingPair";

    /// <summary>
    /// Two blocks that stand at ±<paramref name="fromX"/> and move to ±<paramref name="toX"/> as the ball comes near:
    /// from the middle outwards they open the middle and close the sides, from the sides inwards the other way. The
    /// pair covers its move in 1 / speed seconds, the speed drawn between the two bounds when the piece is laid.
    /// The trap's own object, whose nearness to the ball sets the pair off, stands <paramref name="armAhead"/> up the
    /// track from the boxes: the pair then moves that much earlier, in plain sight, rather than at the last moment.
    /// </summary>
    public SceneObject PartingPair(float z, float fromX, float toX, float speedMin = 4f, float speedMax = 4f, float width = 0.55f, float height = 0.9f, float depth = 0.7f,
        float armAhead = 0f)
    {
        var trap = Add(PartingPairName, new Vector3(0, 0, z - armAhead));
        var left = Obstacle(armAhead, -fromX, width, height, depth, parent: trap.Transform);
        var right = Obstacle(armAhead, fromX, width, height, depth, parent: trap.Transform);
        left.Name = "BoxLeft";
        right.Name = "BoxRight";
        float y = height / 2f;
        trap.AddComponent(new DepartBoxTrap
        {
            boxLeft = left,
            boxRight = right,
            localLeftPos = new Vector3(-toX, y, armAhead),
            localRightPos = new Vector3(toX, y, armAhead),
            // Drawn for each pair as it is laid: a slower pair is still moving when a fast ball reaches it.
            drawSpeed = true,
            speedMin = speedMin,
            speedMax = speedMax,
        });
        return trap;
    }

    /// <summary>A block that slides to and fro along one axis of the track frame between two turning points, starting anywhere between them.</summary>
    public SceneObject Slider(float z, float x, MovingBoxTrap.AXIS axis, float a, float b, float speed, float width = 0.8f, float height = 0.9f, float depth = 0.8f)
    {
        var o = Obstacle(z, x, width, height, depth);
        o.Name = "Slider";
        o.AddComponent(new MovingBoxTrap
        {
            axis = axis,
            posPointA = a,
            posPointB = b,
            randomAxisMin = a,
            randomAxisMax = b,
            movingSpeed = speed,
            move2A = axis == MovingBoxTrap.AXIS.X ? x > (a + b) / 2f : false,
        });
        return o;
    }

    /// <summary>
    /// A turning bar, or a cross of bars, about the surface's normal, hub at (x, z): <paramref name="spin"/> turns it
    /// through its world angles about its own Z axis (which points out of the surface), otherwise it turns about its
    /// local Y. The bars are boxes of the hub's own, so that they make one body: bars of separate objects would
    /// overlap at the hub, and each overlap costs the physics a penetration search every step.
    /// </summary>
    public SceneObject Turner(float z, float x, float armLength, int arms, float speed, bool spin)
    {
        SceneObject hub;
        if (spin)
        {
            // Own Z out of the surface: the spinner's Z angle is then a turn about the surface's normal.
            hub = Add("Spinner", new Vector3(x, 0.45f, z), new Vector3(-90, 0, 0));
            hub.AddComponent(new AutoRotate { speed = speed });
        }
        else
        {
            hub = Add("Sweeper", new Vector3(x, 0.45f, z));
            hub.AddComponent(new AutoRotateAround { speed = speed, axis = AutoRotateAround.AXIS.Y });
        }
        hub.Tag = "Finish";
        float span = armLength * 2f;
        // Across the hub's X, and (for a cross) across the other axis in the surface's plane.
        var along = spin ? new Vector3(span, 0.3f, 0.8f) : new Vector3(span, 0.8f, 0.3f);
        var across = spin ? new Vector3(0.3f, span, 0.8f) : new Vector3(0.3f, 0.8f, span);
        for (int i = 0; i < Math.Min(arms, 2); i++)
        {
            var size = i == 0 ? along : across;
            hub.AddComponent(new BoxCollider { Size = size * 0.92f, IsTrigger = true });
            var look = Add("ArmLook", Vector3.Zero, default, hub.Transform);
            look.Transform.LocalScale = size;
            look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = TrackLook.Obstacle; });
        }
        var cap = Add("Hub", Vector3.Zero, default, hub.Transform);
        cap.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        cap.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedSphere; r.SharedMaterial = TrackLook.Edge; });
        return hub;
    }

    /// <summary>An item box hovering over the track: touched by the ball it bursts and gives a random power-up.</summary>
    public SceneObject ItemBox(float z, float x = 0f)
    {
        var box = Add("ItemBox", new Vector3(x, 0.75f, z));
        box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.8f, 0.8f, 0.8f); c.IsTrigger = true; });
        box.AddComponent<RandomBoxItem>(r => { r.destroyFX = Effects.ItemBurst; r.soundCollect = SoundBank.ItemBoxCollect; });
        // The look turns about the surface's normal (its own Z, through its world angles) and is tilted to show an edge.
        var spin = Add("Spin", Vector3.Zero, new Vector3(-90, 0, 0), box.Transform);
        spin.AddComponent<AutoRotate>(r => r.speed = 90);
        var look = Add("ItemLook", Vector3.Zero, new Vector3(20, 0, 0), spin.Transform);
        look.Transform.LocalScale = new Vector3(0.62f, 0.62f, 0.62f);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = ItemBoxLook; });
        return box;
    }

    static Material? itemBoxLook;

    /// <summary>The item box's glowing violet.</summary>
    static Material ItemBoxLook => itemBoxLook ??= TrackLook.Make(new Color(0.75f, 0.35f, 1f), emission: 0.8f);

    /// <summary>A windmill beside the track (no collider): a mast and a rotor that faces the coming ball.</summary>
    public void Windmill(float z, float x, float speed)
    {
        var mast = Add("Mast", new Vector3(x, 1.6f, z));
        mast.Transform.LocalScale = new Vector3(0.18f, 3.2f, 0.18f);
        mast.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = TrackLook.Edge; });
        var rotor = Add("Rotor", new Vector3(x, 3.2f, z - 0.2f));
        rotor.AddComponent(new AutoRotate { speed = speed });
        for (int i = 0; i < 3; i++)
        {
            var blade = Add("Blade", Vector3.Zero, new Vector3(0, 0, i * 120f), rotor.Transform);
            var look = Add("BladeLook", new Vector3(0, 0.75f, 0), default, blade.Transform);
            look.Transform.LocalScale = new Vector3(0.22f, 1.5f, 0.06f);
            look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedCube; r.SharedMaterial = TrackLook.GateGlow; r.CastShadows = false; });
        }
    }

    /// <summary>Where the next piece begins; defaults to the far end of what was laid.</summary>
    public SceneObject End(float? z = null, float top = 0f, float x = 0f) => AddToRoot("End", new Vector3(x, top, z ?? Length));

    static void Visual(SceneObject o, Vector3 size, Material material)
    {
        var look = new SceneObject("Look", o.Transform);
        look.Transform.LocalScale = size;
        look.AddComponent(new MeshRenderer { Mesh = Primitives.SharedCube, SharedMaterial = material });
    }
}
