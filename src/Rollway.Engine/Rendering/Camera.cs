using System.Numerics;

namespace Rollway.Engine;

/// <summary>The eye the world is drawn from: a perspective view along the object's forward (+z) axis.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;

    /// <summary>What the window is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderRegistry.Current?.Cameras;
            if (list == null || list.Count == 0) return null;
            for (int i = 0; i < list.Count; i++) if (list[i].CompareTag(MainCameraTag)) return list[i];
            return list[0];
        }
    }

    bool interpolate, tracked;

    /// <summary>
    /// Drawn between its poses at the last two physics steps (see <see cref="PoseInterpolation"/>): for a camera that
    /// code moves in the physics step, as one that follows an interpolated body does.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set { interpolate = value; Track(); }
    }

    void Track() => PoseInterpolation.Enrol(this, interpolate, ref tracked);

    protected internal override void OnEnable()
    {
        RenderRegistry.Current?.Cameras.Add(this);
        Track();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Current?.Cameras.Remove(this);
        Track();
    }

    /// <summary>World to view space from where the camera is drawn this frame (between physics steps when interpolated).</summary>
    public Matrix4x4 DrawnViewMatrix() => View(Transform.DrawnPosition, Transform.DrawnRotation);

    /// <summary>
    /// World to view space as a row-vector matrix, in the right-handed view space of GL (looking down -z):
    /// the camera's inverse pose followed by a flip of z, which is where the scene's left-handed frame meets GL's.
    /// </summary>
    public Matrix4x4 ViewMatrix() => View(Transform.Position, Transform.Rotation);

    static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inv = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>GL perspective projection (depth -1..1) as a row-vector matrix.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float n = Near, fa = Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }

    /// <summary>Where a world point lands on a screen of the given size: x right, y down, z the distance ahead (negative behind). The world bend is not applied.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix() * ProjectionMatrix(screenWidth / screenHeight));
        float ahead = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0, 0, ahead);
        return new Vector3((clip.X / clip.W * 0.5f + 0.5f) * screenWidth, (0.5f - clip.Y / clip.W * 0.5f) * screenHeight, ahead);
    }
}
