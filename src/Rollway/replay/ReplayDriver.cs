using System.Numerics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// Plays a recording's share of the built-in player in a replay: made where the player was, it gives the ball each
/// physics step's recorded tilt before the ball reads it, and makes the screen presses of each frame at the point of
/// the frame where the player made them. The devices come from <see cref="ReplayInput"/>.
/// </summary>
public class ReplayDriver : Behaviour
{
    public Recording? recording;
    public ReplayInput? input;
    int step;

    protected override void Awake() => SceneObject.KeepAlive();

    /// <summary>Physics steps given so far; more steps than recorded means the replay has gone its own way.</summary>
    public int Steps => step;

    protected override void FixedUpdate()
    {
        if (recording == null) return;
        var tilts = recording.StepTilts;
        Input.Acceleration = new Vector3(step < tilts.Count ? tilts[step] : 0f, 0, 0);
        step++;
    }

    protected override void Update()
    {
        if (input?.Current is not { } frame) return;
        var command = input.Command;
        if (command != ScreenCommand.None) ScreenPresses.Do(command);
        Input.Acceleration = new Vector3(frame.Tilt, 0, 0);
    }
}
