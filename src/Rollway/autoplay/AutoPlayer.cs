using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// The built-in player: presses Play, steers by tilting (the accelerometer) around obstacles and gaps it sees
/// ahead, and starts the next run after a game over. An attract mode, a soak tester and a balancing tool.
/// </summary>
public class AutoPlayer : Behaviour
{
    const float BallRadius = 0.5f;
    readonly TrackSense sense = new();
    double waitUntil;
    GameManager.State lastState = (GameManager.State)(-1);

    /// <summary>Where the player aims, in world x (for tests and screenshots).</summary>
    public float TargetX { get; private set; }

    protected override void Awake() => SceneObject.KeepAlive();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.IsDestroyed) { Input.Acceleration = Vector3.Zero; return; }
        // A prompt that stops the game (the rating prompt) is answered "later", as a player in a hurry would.
        var rate = RateMeController.Instance;
        if (rate != null && !rate.IsDestroyed && rate.panel != null && rate.panel.ActiveInHierarchy) { rate.Close(); return; }
        if (gm.state != lastState)
        {
            lastState = gm.state;
            waitUntil = GameTime.RealSeconds + (gm.state == GameManager.State.GameOver ? 1.2 : 0.4);
        }
        switch (gm.state)
        {
            case GameManager.State.Menu:
                Input.Acceleration = Vector3.Zero;
                if (GameTime.RealSeconds >= waitUntil) PressPlay(gm);
                break;
            case GameManager.State.Playing:
                Steer(gm);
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

    /// <summary>Presses the menu's Play, as a player would; without a menu, starts the run directly.</summary>
    static void PressPlay(GameManager gm)
    {
        var menu = MenuManager.Instance;
        if (menu != null) menu.Play();
        else gm.StartGame();
    }

    /// <summary>At a game over: takes the continue offer when it can pay for it, else lets it pass; then replays.</summary>
    void AtGameOver()
    {
        var menu = MenuManager.Instance;
        var offer = menu?.AskUI != null && menu.AskUI.ActiveInHierarchy ? menu.AskUI.GetComponent<AskingContinueUI>() : null;
        if (offer != null)
        {
            if (offer.useGemButton.Interactable) offer.UseDiamond();
            else offer.Skip();
            return;
        }
        if (GameTime.RealSeconds < waitUntil) return;
        waitUntil = double.MaxValue;
        if (menu != null) menu.Restart();
        else
        {
            GlobalValue.restartAndStartGameImmediately = true;
            Engine.Engine.Current.Scenes.Reload();
        }
    }

    void Steer(GameManager gm)
    {
        var ball = gm.Ball;
        var spawner = HandleSpawnAndSpeed.Instance;
        if (ball == null || spawner == null) return;
        var here = TrackSense.Flatten(ball.Transform.Position);
        float speed = MathF.Max(ball.speed, 6f);
        float look = Math.Clamp(speed * 1.1f, 8f, 30f);
        sense.Gather(spawner.Transform, here.Y - 1f, here.Y + look);

        float best = here.X, bestCost = float.MaxValue;
        for (int k = -24; k <= 24; k++)
        {
            float u = here.X + k * 0.125f;
            float cost = Cost(u, here, look) + MathF.Abs(u - here.X) * 2f;
            if (cost < bestCost) { bestCost = cost; best = u; }
        }
        TargetX = best;
        float err = best - here.X;
        Input.Acceleration = new Vector3(Math.Clamp(err * 5f, -1f, 1f), 0, 0);
    }

    /// <summary>How bad it is to be at sideways place u over the stretch ahead: obstacles worst, then leaving the surface.</summary>
    float Cost(float u, Vector2 here, float look)
    {
        float cost = 0f;
        foreach (var b in sense.Obstacles)
        {
            if (b.S1 < here.Y - 0.6f) continue;
            float reach = BallRadius + 0.3f;
            if (u > b.U0 - reach && u < b.U1 + reach)
            {
                float ahead = MathF.Max(0f, b.S0 - here.Y);
                cost += 1000f * (1.5f - Math.Clamp(ahead / look, 0f, 1f));
            }
        }
        for (float ds = 0.5f; ds <= look; ds += 0.75f)
        {
            float s = here.Y + ds;
            if (!sense.AnySurfaceAt(s)) continue; // a gap for every lane: it has to be flown over
            if (!sense.Supported(u, s, 0.2f)) cost += 120f * (1.5f - ds / look);
        }
        return cost;
    }
}
