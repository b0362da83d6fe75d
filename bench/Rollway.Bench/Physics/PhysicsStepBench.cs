using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>The physics step with a track of 12 pieces of 20 colliders each and one ball, and the cost of laying and lifting a piece.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int Pieces = 12;
    HeadlessHost? host;
    PhysicsWorld? world;
    Transform? trap;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        world = host.Engine.GetService<PhysicsWorld>();
        for (int i = 0; i < Pieces; i++) Piece(i);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 5);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        // A moving trap beside the ball's path, driven by code every step like the game's.
        trap = new SceneObject("Trap").Transform;
        trap.Position = new Vector3(1f, 0.25f, 8);
        trap.SceneObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        host.RunSeconds(2);
        int bodies = world.BodyCount;
        if (bodies != Pieces * 20 + 2) throw new InvalidOperationException($"{bodies} bodies");
        // The piece benchmark must really build and remove 20 bodies.
        var piece = Piece(Pieces);
        world.Flush();
        if (world.BodyCount != bodies + 20) throw new InvalidOperationException("a new piece did not join the world");
        SceneObject.Destroy(piece);
        host.Engine.ProcessDestroyQueue();
        if (world.BodyCount != bodies) throw new InvalidOperationException("a destroyed piece stayed in the world");
    }

    /// <summary>A piece as a template would make it: a root with 20 child objects, each with one collider.</summary>
    static SceneObject Piece(int index)
    {
        var root = new SceneObject($"Piece{index}");
        root.Transform.Position = new Vector3(0, 0, 10 * index);
        Child(root, "Floor", new Vector3(0, -0.25f, 5)).AddComponent<BoxCollider>(c => { c.Size = new Vector3(3, 0.5f, 10); c.Friction = 0.5f; });
        for (int side = -1; side <= 1; side += 2)
            Child(root, "Rail", new Vector3(1.6f * side, 0.3f, 5)).AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.6f, 10));
        for (int k = 0; k < 9; k++)
            Child(root, "Obstacle", new Vector3(k % 2 == 0 ? -1.2f : 1.2f, 0.25f, 0.5f + k)).AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.5f, 0.4f));
        for (int k = 0; k < 8; k++)
            Child(root, "Diamond", new Vector3(0, 0.5f, 1.25f * k + 0.6f)).AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        return root;
    }

    static SceneObject Child(SceneObject root, string name, Vector3 at)
    {
        var child = new SceneObject(name, root.Transform);
        child.Transform.LocalPosition = at;
        return child;
    }

    [Benchmark(Description = "physics step, 12 pieces x 20 colliders + ball")]
    public void Step()
    {
        SetUp.Made(trap).Position = new Vector3(1f, 0.25f, 8f + 0.5f * MathF.Sin(step++ * 0.05f));
        SetUp.Made(world).FixedStep(GameTime.FixedDeltaTime);
    }

    [Benchmark(Description = "create and destroy one piece of 20 colliders")]
    public void CreateAndDestroyPiece()
    {
        var piece = Piece(Pieces);
        SetUp.Made(world).Flush();
        SceneObject.Destroy(piece);
        SetUp.Made(host).Engine.ProcessDestroyQueue();
    }
}
