using System.Numerics;

namespace Rollway.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent; x right, y up, z along travel (left-handed).</summary>
public sealed class Transform
{
    // Most transforms never have a child: they share one empty list, which nothing ever changes, until their first.
    static readonly List<Transform> NoChildren = new(0);
    List<Transform> children = NoChildren;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>How the object is drawn between physics steps: its own interpolation, or the transform it is drawn with (see <see cref="PoseInterpolation"/>).</summary>
    internal object? PoseLink;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public Transform Root => Parent == null ? this : Parent.Root;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Grows each time this transform's world pose may have changed (its own or an ancestor's).</summary>
    public int WorldVersion { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles { get => Mathf.ToEuler(localRotation); set => LocalRotation = Mathf.Euler(value); }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return world; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { StrictMath.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (Z, then X, then Y), each read back in 0..360.</summary>
    public Vector3 EulerAngles { get => Mathf.ToEuler(Rotation); set => Rotation = Mathf.Euler(value); }

    /// <summary>Where the object is drawn this frame: its position, or between its last two physics steps when it is interpolated.</summary>
    public Vector3 DrawnPosition => PoseInterpolation.Current?.DrawnPosition(this) ?? Position;

    /// <summary>The rotation the object is drawn with this frame.</summary>
    public Quaternion DrawnRotation => PoseInterpolation.Current?.DrawnRotation(this) ?? Rotation;

    /// <summary>The matrix the object is drawn with this frame.</summary>
    public Matrix4x4 DrawnMatrix => PoseInterpolation.Current?.DrawnMatrix(this) ?? LocalToWorldMatrix;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale of the whole chain, ignoring rotation (exact for uniform scales).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathf.Euler(eulerDegrees);

    /// <summary>Rotates by Euler angles in degrees about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Mathf.Euler(eulerDegrees) * Rotation;

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => StrictMath.TransformPoint(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => StrictMath.TransformPoint(worldPoint, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    /// <summary>Direct child by name, or a path of names separated by '/'; null when absent.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(name[..slash]);
            return first?.Find(name[(slash + 1)..]);
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name) return children[i];
        return null;
    }

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this transform; by default its world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.OwnChildren.Add(this);
        if (worldPositionStays)
        {
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            localScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, ps.Z == 0 ? 0 : scale.Z / ps.Z);
            Invalidate();
            Position = pos;
            Rotation = rot;
        }
        else Invalidate();
        SceneObject.OnParentChanged();
    }

    /// <summary>Puts a kept transform back as it was built: its parent, its children in their order, its local pose.</summary>
    internal void Restore(Transform? parent, ReadOnlySpan<Transform> builtChildren, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Parent = parent;
        if (children != NoChildren) children.Clear();
        for (int i = 0; i < builtChildren.Length; i++) OwnChildren.Add(builtChildren[i]);
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        PoseLink = null;
        WorldVersion++;
        dirty = true;
    }

    /// <summary>This transform's own list of children, made at its first.</summary>
    List<Transform> OwnChildren => children == NoChildren ? children = new List<Transform>() : children;

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    void Invalidate()
    {
        WorldVersion++;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Written out (see StrictMath): the world matrix feeds physics and the track, and must not depend on the machine.
        var local = StrictMath.Compose(localScale, localRotation, localPosition);
        if (Parent == null) { world = local; worldRotation = localRotation; }
        else { world = StrictMath.Multiply(local, Parent.LocalToWorldMatrix); worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation); }
        dirty = false;
    }
}
