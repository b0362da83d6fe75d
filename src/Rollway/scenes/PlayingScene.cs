using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.Sound;
using Rollway.World;

namespace Rollway.Scenes;

/// <summary>The gameplay scene: camera, light, ball, track spawner, pool, tunnel, managers and screens.</summary>
public static class PlayingScene
{
    /// <summary>Camera pose behind and above the ball, in the track frame (x sideways, y off the slope, z down it).</summary>
    static readonly Vector3 CameraOffset = new(0, 3.2f, -6.5f);

    /// <summary>
    /// The tunnel's radius (x, y) and half length (z), and its lengthwise segments: short enough that the world bend
    /// curves it smoothly. The radius holds the track a dozen pieces ahead, which drifts up to 11 units sideways and
    /// steps down up to 8.
    /// </summary>
    public static readonly Vector3 TunnelSize = new(15f, 15f, 400f);
    /// <summary>
    /// Rings along the tube: 20 units apart, enough for the world's bend to curve it smoothly. More cost the software
    /// rasteriser dearly for nothing seen: the far rings crowd into a few pixels, and every tiny triangle there is
    /// shaded as whole blocks of pixels (150 rings drew a frame in 7.4 ms, 40 in 5.8, the picture the same).
    /// </summary>
    public const int TunnelSegments = 40;

    /// <summary>
    /// Where the tunnel's centre rides from the camera, in the track frame: its axis 2 units below the ball, its far end
    /// 590 units ahead, inside the camera's far plane, so that the tube ends in its cap rather than in a hole.
    /// </summary>
    internal static readonly Vector3 TunnelOffset = new(0, -5.75f, 190f);

    public static IEnumerable<float> Build()
    {
        DailyRun.SeedScene();
        var managers = new SceneObject("GameManager");
        managers.AddComponent<GameManager>(g => { g.moveXMin = -0.9f; g.moveXMax = 0.9f; });
        managers.AddComponent<RunRecorder>();
        yield return 0.1f;

        var ball = BuildBall();
        yield return 0.25f;

        BuildCamera();
        var light = new SceneObject("Sun");
        light.Transform.EulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<Light>(l => { l.Color = new Color(1f, 0.96f, 0.9f); l.Intensity = 1.1f; });
        yield return 0.4f;

        var begin = new SceneObject("BeginPoint");
        begin.Transform.Position = TrackPieces.BeginPoint;
        new SceneObject("Spawner").AddComponent<HandleSpawnAndSpeed>(s =>
        {
            s.pathStart = TrackPieces.Start;
            s.building = Backdrop.Building;
            s.beginPointSpawn = begin.Transform;
            s.nextLevelPath = TrackPieces.Gate;
            s.pathGroup1 = TrackPieces.Group1;
            s.pathGroup2 = TrackPieces.Group2;
            s.pathGroup3 = TrackPieces.Group3;
            s.updateWaves = Waves.Make();
            s.maxAllowPaths = 12;
        });
        new SceneObject("Pool").AddComponent<HandlePollObject>(p => { p.diamondFX = Effects.DiamondFX; p.numberSpawned = 10; });

        // The piece remover rides up the slope from the ball: further than the longest piece, so it never
        // reaches the piece under the ball, and it meets every piece once the ball has left it.
        var remover = new SceneObject("PieceRemover");
        var behind = Vector3.Transform(new Vector3(0, 0, -TrackPieces.RemoverBehind), PieceBuilder.WorldFrame);
        remover.Transform.Position = ball.Transform.Position + behind;
        remover.Transform.Rotation = PieceBuilder.WorldFrame;
        remover.AddComponent<BoxCollider>(c => { c.Size = new Vector3(60, 30, 2); c.IsTrigger = true; });
        remover.AddComponent<DestroyPath>();
        remover.AddComponent<FollowBall>(f => f.offset = behind);
        yield return 0.7f;

        var tunnel = new SceneObject("Tunnel");
        tunnel.Transform.Rotation = PieceBuilder.WorldFrame;
        tunnel.Transform.LocalScale = TunnelSize;
        tunnel.AddComponent<MeshRenderer>(r => r.ReducedResolution = true); // soft, and most of the screen's pixels
        tunnel.AddComponent<Vortube2>(v => v.segments = TunnelSegments);
        tunnel.AddComponent<TunnelFollow>(f => f.offset = Vector3.Transform(TunnelOffset, PieceBuilder.WorldFrame));
        new SceneObject("TunnelController").AddComponent<TunnelController>(t => { t.newTunnelList = TunnelLooks.Make(); t.switchSound = SoundBank.TunnelSwitch; });
        new SceneObject("SoundManager").AddComponent<SoundManager>(GameSounds.Assign);
        KeptScreens.CloneAtSwitch(PlayingUi.Screens);
        AdSetup.BuildPlaying();
        new SceneObject("Ghost").AddComponent<Replay.GhostBall>();
        yield return 1f;
    }

    static SceneObject BuildBall()
    {
        var ball = new SceneObject("Ball") { Tag = "Player" };
        ball.Transform.Position = TrackPieces.BallStart;
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        ball.AddComponent<Rigidbody>(r => { r.Mass = 1f; r.Friction = 0.6f; r.Interpolate = true; });
        ball.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.SharedSphere);
        var trail = ball.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.35f; t.StartWidth = 0.8f; t.EndWidth = 0f;
            t.StartColor = new Color(0.5f, 0.9f, 1f, 0.8f); t.EndColor = new Color(0.5f, 0.9f, 1f, 0f);
            t.Emitting = false;
        });
        var magnet = MagnetVolume(ball);
        var x2 = Aura(ball, "X2", 1.25f, TrackLook.X2);
        var shield = Aura(ball, "Shield", 1.4f, TrackLook.Shield);
        ball.AddComponent<BallController>(b =>
        {
            // On the desktop the keys and the stick are the main steering: they reach full tilt's sideways speed.
            b.speedPC = b.speedMobile;
            b.ballTrailRenderer = trail;
            b.destroyFX = Effects.Explosion;
            b.ballSkinMaterials = BallSkinMaterials.All;
            b.magnetObj = magnet;
            b.x2Obj = x2;
            b.shieldObj = shield;
        });
        return ball;
    }

    /// <summary>Pull radius of the magnet: the width of the track and a little more.</summary>
    const float MagnetRadius = 3.5f;

    /// <summary>The magnet's pull volume and its aura, riding on the ball from outside (a child would join the ball's body).</summary>
    static SceneObject MagnetVolume(SceneObject ball)
    {
        var magnet = new SceneObject("Magnet");
        magnet.Transform.Position = ball.Transform.Position;
        magnet.AddComponent<SphereCollider>(c => { c.Radius = MagnetRadius; c.IsTrigger = true; });
        magnet.AddComponent<BallMagnet>();
        magnet.AddComponent<StickToBall>();
        Aura(magnet, "Aura", 1.6f, TrackLook.Magnet).SetActive(true);
        magnet.SetActive(false);
        return magnet;
    }

    static SceneObject Aura(SceneObject ball, string name, float size, Material m)
    {
        var o = new SceneObject(name, ball.Transform);
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedSphere; r.SharedMaterial = m; r.CastShadows = false; });
        o.SetActive(false);
        return o;
    }

    static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.Interpolate = true; c.FieldOfView = 62f; c.Near = 0.3f; c.Far = 600f; c.BackgroundColor = new Color(0.02f, 0.02f, 0.06f); });
        var start = TrackPieces.BallStart + Vector3.Transform(CameraOffset, PieceBuilder.WorldFrame);
        cam.AddComponent<CameraFollow>(f => { f.beginPos = start; f.beginRot = new Vector3(63, 0, 0); });
        var bend = cam.AddComponent<BendController>(b => { b.BendX = BendSchedule.StartX * BendSchedule.AmountScale; b.BendY = BendSchedule.StartY * BendSchedule.AmountScale; });
        new SceneObject("CurvedController").AddComponent<CurvedController>(c =>
        {
            c.bendController = bend;
            c.curvedParameters = BendSchedule.Make();
            c.XBend = BendSchedule.StartX;
            c.YBend = BendSchedule.StartY;
            c.amountScale = BendSchedule.AmountScale;
        });
    }
}
