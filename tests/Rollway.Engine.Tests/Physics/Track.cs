using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Physics;

/// <summary>Fixtures for the physics tests: a run of flush pieces tilted downhill along +z, and a ball on it.</summary>
internal sealed class Track
{
    public const float PieceLength = 10f, PieceWidth = 3f, PieceThickness = 0.5f, BallRadius = 0.5f;

    public readonly List<SceneObject> Pieces = new();
    public Quaternion Rotation;
    public Vector3 Downhill, Up, Start;

    /// <summary>Pieces of 3 × 0.5 × 10 laid end to end, each turned <paramref name="tiltDegrees"/> about x so that +z runs downhill.</summary>
    public static Track Build(int count, float tiltDegrees, float friction = 0.5f)
    {
        var track = new Track { Rotation = Mathf.Euler(tiltDegrees, 0, 0) };
        track.Downhill = Vector3.Transform(Vector3.UnitZ, track.Rotation);
        track.Up = Vector3.Transform(Vector3.UnitY, track.Rotation);
        // The top face of the first piece starts at the origin.
        track.Start = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var piece = new SceneObject($"Piece{i}");
            piece.Transform.SetPositionAndRotation(track.Centre(i), track.Rotation);
            piece.AddComponent<BoxCollider>(c => { c.Size = new Vector3(PieceWidth, PieceThickness, PieceLength); c.Friction = friction; });
            track.Pieces.Add(piece);
        }
        return track;
    }

    public Vector3 Centre(int i) => Downhill * (PieceLength * (i + 0.5f)) - Up * (PieceThickness * 0.5f);

    /// <summary>A point on the top surface, <paramref name="along"/> units from the start.</summary>
    public Vector3 OnSurface(float along, float above = 0f) => Start + Downhill * along + Up * above;

    /// <summary>Height of a point above the plane of the track's top surface.</summary>
    public float Height(Vector3 p) => Vector3.Dot(p - Start, Up);

    public float Along(Vector3 p) => Vector3.Dot(p - Start, Downhill);

    public float Length => PieceLength * Pieces.Count;

    public static Rigidbody Ball(Vector3 position, float radius = BallRadius, string name = "Ball")
    {
        var ball = new SceneObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>(c => c.Radius = radius);
        return ball.AddComponent<Rigidbody>();
    }

    public Rigidbody BallOnTop(float along) => Ball(OnSurface(along, BallRadius));

    /// <summary>A level slab 1 thick whose top face is at y = 0, centred on (0, 0, <paramref name="z"/>).</summary>
    public static SceneObject Floor(float width, float length, float z = 0f, float friction = 0.2f, float restitution = 0f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, z);
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, 1, length); c.Friction = friction; c.Restitution = restitution; });
        return floor;
    }
}

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? OnTrigger;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Runs a callback after every physics step (it is the last fixed-step system, registered after the world).</summary>
internal sealed class AfterStep(Action step) : IFixedStepSystem
{
    public void FixedStep(float dt) => step();

    public static void Watch(HeadlessHost host, Action step)
    {
        host.Engine.GetService<PhysicsWorld>();
        host.Engine.AddFixedStepSystem(new AfterStep(step));
    }
}
