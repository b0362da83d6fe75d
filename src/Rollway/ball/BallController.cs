using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The player's ball: steering, distance, the ground test and falling, contacts by tag, power-ups and respawn.</summary>
public class BallController : Behaviour, IListener
{
    public float speedMobile = 0.145f;
    public float speedPC = 0.06125f;
    public TrailRenderer? ballTrailRenderer;
    public Template? destroyFX;
    public float speed;
    public float boostForce = 100;
    public Vector3 boostForceII = new(0, -6.1f, 12.2f);
    Rigidbody? rig;
    public SceneObject? blockPath;
    bool isFalling;
    public Material[] ballSkinMaterials = Array.Empty<Material>();
    public SceneObject? magnetObj;
    public float magnetTime = 15;
    public SceneObject? x2Obj;
    public float x2Time = 15;
    public SceneObject? shieldObj;
    public float shieldTime = 15;
    public bool isUsingMagnet;
    public bool isUsingX2Item;
    public bool isUsingShield;

    /// <summary>Shield given back with a continue: the 3 s countdown and 2.5 s of rolling, so the run restarts fairly.</summary>
    public float respawnShieldTime = 5.5f;
    Vector3 originalPos;
    int dir;
    float noTouchPathTime;
    float noTouchPathLimitToFall = 4;

    /// <summary>Seconds off the ground after which the trail stops: long enough for a seam's hop, short of a drop.</summary>
    const float TrailAirTime = 0.25f;
    bool isPlaying;
    Collider? ownCollider;

    internal bool IsFalling => isFalling;
    internal bool IsPlaying => isPlaying;
    internal int Direction => dir;

    /// <summary>The ball's body; null until the ball has started.</summary>
    internal Rigidbody? Body => rig;

    /// <summary>The ball's body, for the steps that need one: the ball's object always carries it.</summary>
    Rigidbody Rig => rig ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the ball {Name} has no Rigidbody");

    // When each power-up started and how long that start runs, in game seconds: the HUD's bars read the time left.
    double shieldStarted, magnetStarted, x2Started;
    float shieldRun, magnetRun, x2Run;

    /// <summary>Diamonds the pick-ups of this run added to the balance (a double-score diamond counts 2).</summary>
    public int RunDiamonds { get; private set; }

    /// <summary>Seconds the running shield has left, and the length of that run; 0 and its duration when it is off.</summary>
    public (float left, float length) ShieldLeft => Left(isUsingShield, shieldStarted, shieldRun, shieldTime);
    public (float left, float length) MagnetLeft => Left(isUsingMagnet, magnetStarted, magnetRun, magnetTime);
    public (float left, float length) X2Left => Left(isUsingX2Item, x2Started, x2Run, x2Time);

    static (float, float) Left(bool on, double started, float run, float duration)
    {
        if (!on) return (0f, duration);
        if (run <= 0f) return (0f, duration);
        return (Math.Clamp(run - (float)(GameTime.GameSeconds - started), 0f, run), run);
    }

    /// <summary>What ended the ball's run (null while it rolls): set by an obstacle, a fall zone or the ground test.</summary>
    internal RunStats.RunEnd? EndedBy { get; private set; }

    string lastPiece = "";

    protected override void Start()
    {
        originalPos = Transform.Position;
        rig = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
        if (!GlobalValue.restartAndStartGameImmediately) Rig.IsKinematic = true;
        Transform.LocalEulerAngles = new Vector3(Rand.Range(0, 360), Rand.Range(0, 360), Rand.Range(0, 360));
        SetBallSkin();
    }

    public void SetBallSkin()
    {
        var renderer = GetComponent<MeshRenderer>();
        int id = GlobalValue.ballPickedID;
        if (renderer != null && id >= 0 && id < ballSkinMaterials.Length) renderer.SharedMaterial = ballSkinMaterials[id];
    }

    public void MoveDirection(int dir) => this.dir = dir;

    public void SetVelocity(Vector3 velocity) => Rig.Velocity = velocity;

    protected override void Update()
    {
        speed = Rig.Velocity.Length();
        // The trail streaks behind a fast roll on the track. A ball that has left the ground stops drawing it: seen
        // from the camera above, a trail following a drop would stretch back up towards the eye as a wide wedge.
        // What was drawn fades out where it lies.
        if (ballTrailRenderer != null) ballTrailRenderer.Emitting = speed > 20f && !isFalling && noTouchPathTime < TrailAirTime;
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.state == GameManager.State.Playing)
            gm.ballDistance = (int)Math.Clamp(Transform.Position.Z, 0f, float.MaxValue);
        magnetObj?.SetActive(isUsingMagnet);
        shieldObj?.SetActive(isUsingShield);
        x2Obj?.SetActive(isUsingX2Item);
        if (gm.state == GameManager.State.Playing && !isFalling) CheckPlayerFallTooLong();
    }

    public void CheckPlayerFallTooLong()
    {
        noTouchPathTime += GameTime.DeltaTime;
        if (Physics.Raycast(Transform.Position, -Vector3.UnitY, 2f, out _, ownCollider)) noTouchPathTime = 0f;
        if (noTouchPathTime > noTouchPathLimitToFall)
        {
            EndedBy ??= new RunStats.RunEnd("no ground", lastPiece);
            StartSequence(FallingCo());
        }
    }

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.state != GameManager.State.Playing) return;
        float a = Input.Acceleration.X;
        float h = Input.GetAxis("Horizontal");
        if (isPlaying) Transform.Translate(new Vector3(a * speedMobile + h * speedPC, 0, 0));
        gm.cameraFollow?.FollowBall();
    }

    public IEnumerator FallingCo()
    {
        isFalling = true;
        GameManager.Instance?.BallFalling();
        yield return Wait.Seconds(2f);
        SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled || isFalling) return;
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case "Boost":
                Rig.AddForce(new Vector3(0, 0, boostForce));
                break;
            case "Boost II":
                Rig.Velocity = boostForceII;
                break;
            case "Dinamond":
                SoundManager.PlaySfx(SoundManager.Instance?.soundCollectGem, 0.35f);
                int gained = isUsingX2Item ? 2 : 1;
                GlobalValue.StoreDiamond = GlobalValue.StoreDiamond + gained;
                RunDiamonds += gained;
                if (HandlePollObject.Instance?.GetAvailableObj(true) is { } fx) fx.Transform.Position = obj.Transform.Position;
                SceneObject.Destroy(obj);
                break;
            case "Falling":
                EndedBy ??= new RunStats.RunEnd(obj.Name, PieceOf(obj));
                StartSequence(FallingCo());
                break;
            case "Finish":
                Platform.Vibrate();
                if (destroyFX != null) EffectPool.Clone(destroyFX, Transform.Position, Quaternion.Identity);
                if (isUsingShield) obj.SetActive(false);
                else
                {
                    EndedBy ??= new RunStats.RunEnd(HazardName(obj), PieceOf(obj));
                    GameManager.Instance?.GameOverDelay(1);
                    SoundManager.PlaySfx(SoundManager.Instance?.soundBallExplosion);
                    SceneObject.SetActive(false);
                }
                break;
            case "NextLevel":
                SoundManager.PlaySfx(SoundManager.Instance?.soundNextLevel);
                GameManager.Instance?.NextLevel();
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Enabled) return;
        var obj = collision.SceneObject;
        if (obj == null || !obj.CompareTag("Path")) return;
        // The piece's name is kept now: by the time a fall is noticed the piece may have been taken away.
        if (obj != blockPath) lastPiece = PieceOf(obj);
        blockPath = obj;
        var body = Rig;
        var v = body.Velocity;
        body.Velocity = new Vector3(0, v.Y, v.Z);
        var gm = GameManager.Instance;
        if (gm != null && speed > gm.speedBallAllow) body.Velocity = gm.vecBallHitPath;
    }

    /// <summary>An obstacle's kind: its own name, or its trap's for the boxes of a parting pair.</summary>
    static string HazardName(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        return parent != null && parent.SceneObject.Name == Content.PieceBuilder.PartingPairName ? Content.PieceBuilder.PartingPairName : obj.Name;
    }

    /// <summary>The track piece an object belongs to: the top of its tree below the spawner (or the start piece).</summary>
    static string PieceOf(SceneObject obj)
    {
        if (!obj.IsAlive()) return "";
        var t = obj.Transform;
        while (t.Parent != null && t.Parent.SceneObject.GetComponent<HandleSpawnAndSpeed>() == null) t = t.Parent;
        return t.SceneObject.Name;
    }

    public void ActiveShield() { if (!isUsingShield) StartSequence(ActiveShieldCo()); }
    public void ActiveMagnet() { if (!isUsingMagnet) StartSequence(ActiveMagnetCo()); }
    public void ActiveX2() { if (!isUsingX2Item) StartSequence(ActiveX2Co()); }

    public IEnumerator ActiveShieldCo() => ShieldCo(shieldTime);

    IEnumerator ShieldCo(float seconds)
    {
        isUsingShield = true;
        shieldStarted = GameTime.GameSeconds;
        shieldRun = seconds;
        yield return Wait.Seconds(seconds);
        isUsingShield = false;
    }

    public IEnumerator ActiveMagnetCo()
    {
        isUsingMagnet = true;
        magnetStarted = GameTime.GameSeconds;
        magnetRun = magnetTime;
        yield return Wait.Seconds(magnetTime);
        isUsingMagnet = false;
    }

    public IEnumerator ActiveX2Co()
    {
        isUsingX2Item = true;
        x2Started = GameTime.GameSeconds;
        x2Run = x2Time;
        yield return Wait.Seconds(x2Time);
        isUsingX2Item = false;
    }

    public void IPlay()
    {
        EndedBy = null;
        isFalling = false;
        isPlaying = true;
        Rig.IsKinematic = false;
        Rig.Velocity = Vector3.Zero;
    }

    public void IGameOver()
    {
        isUsingShield = isUsingMagnet = isUsingX2Item = false;
        isPlaying = false;
        StopAllSequences();
    }

    public void IOnRespawn()
    {
        Transform.Position = blockPath.IsAlive() ? blockPath.Transform.Position + new Vector3(0, 1, 1) : originalPos;
        SceneObject.SetActive(true);
        Rig.IsKinematic = true;
        // A fair start: the ball comes back shielded (its aura shows it) through the countdown and its first seconds
        // of rolling, so the obstacle that ended the run cannot end it again at once.
        if (respawnShieldTime > 0f) StartSequence(ShieldCo(respawnShieldTime));
    }

    /// <summary>The magnet's volume rides beside the ball, not under it: it goes when the ball goes (a crash, a fall's end).</summary>
    protected override void OnDisable() => magnetObj?.SetActive(false);

}
