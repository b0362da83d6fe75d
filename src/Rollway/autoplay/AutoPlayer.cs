using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway;

/// <summary>
/// The built-in player: presses Play, steers along a course it plans over the track ahead, lets the continue offer
/// pass (or takes it, when asked to), and starts the next run after a game over. An attract mode, a soak tester and
/// a balancing tool. Without a <see cref="persona"/> it is the expert, who knows the whole track laid ahead and
/// tilts (the accelerometer) exactly as far as it needs; with one it plays as that person would, at the keys.
/// </summary>
public class AutoPlayer : Behaviour
{
    /// <summary>How far ahead the player looks, in seconds of rolling.</summary>
    const float LookSeconds = 1.2f;

    /// <summary>Physics steps between two plans; in between the ball follows the last one.</summary>
    const int PlanEvery = 2;

    readonly TrackSense sense = new();
    readonly LanePlanner planner = new();
    HandleSpawnAndSpeed? lastSpawner;
    int stepsSincePlan = PlanEvery;
    double waitUntil;
    GameManager.State lastState = (GameManager.State)(-1);

    /// <summary>
    /// Whether to pay for the continue offer when it can. Off by default, so that a run is one life and the run table
    /// measures the track: a continued crash would not end its run, and since the player gathers enough diamonds
    /// within a run or two, most seeds would hide one crash that way. A soak test of the continue path turns it on.
    /// </summary>
    public bool takeContinues;

    /// <summary>The person who plays, or null for the expert.</summary>
    public Persona? persona;

    /// <summary>Seed of the person's own generator (their aim's wander).</summary>
    public int seed;

    PersonSteering? person;

    /// <summary>Where the player aims, in world x (for tests and screenshots).</summary>
    public float TargetX { get; private set; }

    /// <summary>What the player sees of the track (for tests).</summary>
    public TrackSense Sense => sense;

    protected override void Awake() => SceneObject.KeepAlive();

    protected override void Start()
    {
        if (persona != null) person = new PersonSteering(persona, seed);
    }

    /// <summary>The person's steering (null for the expert), for tests.</summary>
    public PersonSteering? Person => person;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.state != GameManager.State.Playing) HoldKeys(0);
        if (!gm.IsAlive()) { Input.Acceleration = Vector3.Zero; return; }
        // A prompt that stops the game (the rating prompt) is answered "later", as a player in a hurry would.
        var rate = RateMeController.Instance;
        if (rate.IsAlive() && rate.panel != null && rate.panel.ActiveInHierarchy) { ScreenPresses.Press(ScreenCommand.RateLater); return; }
        if (gm.state != lastState)
        {
            lastState = gm.state;
            waitUntil = GameTime.RealSeconds + (gm.state == GameManager.State.GameOver ? 1.2 : 0.4);
        }
        switch (gm.state)
        {
            case GameManager.State.Menu:
                Input.Acceleration = Vector3.Zero;
                if (GameTime.RealSeconds >= waitUntil) ScreenPresses.Press(ScreenCommand.Play);
                break;
            case GameManager.State.Playing:
                // A person steers with the keys, read at the next frame as a player's are; the expert tilts in the
                // physics step, where the ball reads the tilt.
                if (person != null) SteerByKeys(gm, person);
                break;
            case GameManager.State.GameOver:
                Input.Acceleration = Vector3.Zero;
                AtGameOver();
                break;
            default:
                Input.Acceleration = Vector3.Zero;
                break;
        }
    }

    /// <summary>
    /// Plans and tilts in the physics step, just before the ball reads the tilt: this object is made before the
    /// scene, so its step comes first.
    /// </summary>
    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (person == null && gm.IsAlive() && gm.state == GameManager.State.Playing) Steer(gm);
    }

    /// <summary>At a game over: takes the continue offer when asked to and it can pay for it, else lets it pass; then replays.</summary>
    void AtGameOver()
    {
        var offer = ScreenPresses.Offer(MenuManager.Instance);
        if (offer != null)
        {
            ScreenPresses.Press(takeContinues && offer.useGemButton?.Interactable == true ? ScreenCommand.ContinueForDiamonds : ScreenCommand.SkipContinue);
            return;
        }
        if (GameTime.RealSeconds < waitUntil) return;
        waitUntil = double.MaxValue;
        ScreenPresses.Press(ScreenCommand.Restart);
    }

    /// <summary>Brings what the player sees of the track up to date; false when there is no ball rolling to steer.</summary>
    bool Look(GameManager gm, [NotNullWhen(true)] out BallController? ball, [NotNullWhen(true)] out Rigidbody? body)
    {
        ball = gm.Ball;
        body = ball?.Body;
        var spawner = HandleSpawnAndSpeed.Instance;
        if (!ball.IsAlive() || !spawner.IsAlive() || body == null || !ball.SceneObject.ActiveSelf) return false;
        if (spawner != lastSpawner)
        {
            // A new scene: nothing read of the old track stands.
            sense.Reset();
            lastSpawner = spawner;
            stepsSincePlan = PlanEvery;
        }
        sense.Refresh(spawner.Transform);
        return true;
    }

    void SteerByKeys(GameManager gm, PersonSteering person)
    {
        if (!Look(gm, out var ball, out var body)) { HoldKeys(0); return; }
        var here = TrackSense.Flatten(ball.Transform.Position);
        float speed = MathF.Max(TrackSense.AlongSlope(body.Velocity), 4f);
        float full = ball.speedPC / GameTime.FixedDeltaTime;
        float side = Input.GetAxis("Horizontal") * full;
        int dir = person.Steer(sense, here.X, here.Y, speed, side, full, Input.AxisSensitivity, GameTime.GameSeconds);
        TargetX = person.TargetX;
        HoldKeys(dir);
    }

    /// <summary>Holds the right key, the left one or neither, where the game reads the keyboard.</summary>
    void HoldKeys(int dir)
    {
        if (person == null) return;
        if (keys == null || !InUse(keys)) keys = KeyOverlay.Installed();
        keys.Hold(Key.Right, dir > 0);
        keys.Hold(Key.Left, dir < 0);
    }

    /// <summary>Whether the overlay is among the backends the game reads (under the session's recorder, say).</summary>
    static bool InUse(KeyOverlay overlay)
    {
        for (IInputBackend? b = Input.Backend; b != null; b = b is KeyOverlay o ? o.Inner : b is RecordingInput r ? r.Inner : null)
            if (b == overlay) return true;
        return false;
    }

    /// <summary>The keys the player holds, placed by the launch under the session's recorder so that the recording sees them.</summary>
    public KeyOverlay? keys;

    void Steer(GameManager gm)
    {
        if (!Look(gm, out var ball, out var body)) return;
        var here = TrackSense.Flatten(ball.Transform.Position);
        float speed = MathF.Max(TrackSense.AlongSlope(body.Velocity), 4f);
        if (++stepsSincePlan >= PlanEvery || !planner.Covers(here.Y))
        {
            planner.Plan(sense, here.X, here.Y, speed, Math.Clamp(speed * LookSeconds, 12f, 34f));
            stepsSincePlan = 0;
        }
        // Be at the next row's planned place by the time the ball reaches it: the tilt that covers the distance in
        // the physics steps left until then (full tilt moves speedMobile a step).
        int row = planner.NextRow(here.Y);
        TargetX = planner.PathAt(row);
        float steps = MathF.Max(1f, (planner.RowS(row) - here.Y) / speed / GameTime.FixedDeltaTime);
        Input.Acceleration = new Vector3(Math.Clamp((TargetX - here.X) / (steps * ball.speedMobile), -1f, 1f), 0, 0);
    }
}
