using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Drawn poses between physics steps. The physics steps at a fixed rate and frames come at another, so an object moved
/// only in the steps would be drawn standing still in some frames and jumping in others. An interpolated object (a
/// rigid body with <see cref="Rigidbody.Interpolate"/>, a camera with <see cref="Camera.Interpolate"/>) is drawn
/// between its poses at the last two steps, as far along as the frame is between steps: every frame moves on, at
/// the cost of being drawn up to one step behind. Only drawing reads these poses; the objects themselves, the physics
/// and everything the game reads stay where the steps put them.
/// </summary>
/// <remarks>
/// An object moved outside the steps (a teleport by game code in a frame step, a camera glide) is drawn where it is
/// until the next step. A follower that code keeps on an interpolated object every frame is drawn shifted as its
/// leader is (<see cref="Follow"/>), so that the two are drawn together.
/// </remarks>
public sealed class PoseInterpolation
{
    /// <summary>A step longer than this is a teleport: the object is not drawn sliding across it.</summary>
    public const float TeleportDistance = 4f;

    sealed class Track
    {
        public required Transform Transform;
        public Vector3 PrevPos, CurPos;
        public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
        public int Version = -1, Users;
        public bool Primed;
    }

    readonly List<Track> tracks = new(4);

    /// <summary>How far the frame is from the last physics step towards the next one, 0..1.</summary>
    public float Alpha { get; private set; }

    /// <summary>The interpolation of the running engine (none without one).</summary>
    public static PoseInterpolation? Current => GameEngine.Current?.Poses;

    /// <summary>Enrols an object while its component wants interpolation and is live; components call it when either changes.</summary>
    internal static void Enrol(Behaviour owner, bool wanted, ref bool enrolled)
    {
        bool want = wanted && owner.IsActiveAndEnabled;
        if (want == enrolled) return;
        enrolled = want;
        var poses = GameEngine.Current?.Poses;
        if (want) poses?.Add(owner.Transform);
        else poses?.Remove(owner.Transform);
    }

    // Each transform carries its link: its own track, or the leader it is drawn with; the walk up a drawn object's
    // parents then costs a field read per level.
    internal void Add(Transform t)
    {
        if (t.PoseLink is Track track) { track.Users++; return; }
        track = new Track { Transform = t, Users = 1 };
        tracks.Add(track);
        t.PoseLink = track;
    }

    internal void Remove(Transform t)
    {
        if (t.PoseLink is not Track track || --track.Users > 0) return;
        tracks.Remove(track);
        t.PoseLink = null;
    }

    /// <summary>Draws <paramref name="follower"/> shifted as <paramref name="leader"/>'s drawn position is shifted from its position; null leader ends it.</summary>
    public void Follow(Transform follower, Transform? leader)
    {
        if (follower.PoseLink is Track) return;
        follower.PoseLink = leader == follower ? null : leader;
    }

    /// <summary>Before a step's behaviours: an object moved since the last step starts again from where it is.</summary>
    internal void BeforeStep()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var k = tracks[i];
            if (k.Primed && k.Transform.WorldVersion == k.Version) continue;
            k.CurPos = k.Transform.Position;
            k.CurRot = k.Transform.Rotation;
            k.Primed = false;
        }
    }

    /// <summary>After a step: the pose it ended at becomes the newest of the two.</summary>
    internal void AfterStep()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var k = tracks[i];
            var t = k.Transform;
            k.PrevPos = k.CurPos;
            k.PrevRot = k.CurRot;
            k.CurPos = t.Position;
            k.CurRot = t.Rotation;
            if (Vector3.DistanceSquared(k.PrevPos, k.CurPos) > TeleportDistance * TeleportDistance)
            {
                k.PrevPos = k.CurPos;
                k.PrevRot = k.CurRot;
            }
            k.Version = t.WorldVersion;
            k.Primed = true;
        }
    }

    internal void EndSteps(float alpha) => Alpha = Math.Clamp(alpha, 0f, 1f);

    /// <summary>The matrix an object is drawn with: its own, or moved with the interpolated object it is on or follows.</summary>
    public Matrix4x4 DrawnMatrix(Transform t)
    {
        var world = t.LocalToWorldMatrix;
        for (var a = t; a != null; a = a.Parent)
        {
            var link = a.PoseLink;
            if (link == null) continue;
            if (link is Track k) return a == t ? Drawn(k, world) : world * Correction(k);
            var leader = (Transform)link;
            return world * Matrix4x4.CreateTranslation(DrawnMatrix(leader).Translation - leader.Position);
        }
        return world;
    }

    public Vector3 DrawnPosition(Transform t) => DrawnMatrix(t).Translation;

    /// <summary>The rotation an object is drawn with.</summary>
    public Quaternion DrawnRotation(Transform t)
    {
        for (var a = t; a != null; a = a.Parent)
            if (a.PoseLink is Track k)
            {
                if (!IsFresh(k)) return t.Rotation;
                var turn = Quaternion.Normalize(Quaternion.Slerp(k.PrevRot, k.CurRot, Alpha) * Quaternion.Conjugate(k.CurRot));
                return Quaternion.Normalize(turn * t.Rotation);
            }
        return t.Rotation;
    }

    /// <summary>True when the object is where the last step left it (not moved since by code outside the steps).</summary>
    static bool IsFresh(Track k) => k.Primed && k.Transform.WorldVersion == k.Version;

    Matrix4x4 Drawn(Track k, Matrix4x4 world)
    {
        if (!IsFresh(k)) return world;
        var t = k.Transform;
        var rot = Quaternion.Slerp(k.PrevRot, k.CurRot, Alpha);
        var pos = Vector3.Lerp(k.PrevPos, k.CurPos, Alpha);
        return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }

    /// <summary>What takes the interpolated object's pose to its drawn pose, for whatever rides on it.</summary>
    Matrix4x4 Correction(Track k)
    {
        if (!IsFresh(k)) return Matrix4x4.Identity;
        var world = k.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(world, out var inverse);
        return inverse * Drawn(k, world);
    }
}
