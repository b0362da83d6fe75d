using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Traps;

/// <summary>
/// A headless host with the managers a trap needs and a ball (sphere, rigid body, ball controller) waiting frozen at
/// a given place, as in the menu: traps find it through the game manager.
/// </summary>
sealed class TrapRig : IDisposable
{
    public readonly HeadlessHost Host = new(new MemoryStore());

    public void Dispose() => Host.Dispose();
    public readonly GameManager Game;
    public readonly BallController Ball;

    public TrapRig(Vector3 ballAt)
    {
        Game = new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("Sound").AddComponent<SoundManager>(s => s.soundCollectGem = new AudioClip("gem", new float[8]));
        new SceneObject("Pool").AddComponent<HandlePollObject>(p => { p.numberSpawned = 1; p.diamondFX = new Template("fx", () => new SceneObject("fx")); });
        var cam = new SceneObject("Camera").AddComponent<CameraFollow>();
        var b = new SceneObject("Ball") { Tag = "Player" };
        b.Transform.Position = ballAt;
        b.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        b.AddComponent<Rigidbody>();
        Ball = b.AddComponent<BallController>();
        Game.Ball = Ball;
        Game.cameraFollow = cam;
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A trigger box that stands still where it is put.</summary>
    public static SceneObject Box(string name, Vector3 at, float size = 1f, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
        return o;
    }
}
