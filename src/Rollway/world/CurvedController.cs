using System.Collections;
using Rollway.Engine;

namespace Rollway.World;

/// <summary>
/// Moves the world bend during a run: every few seconds it blends to a new random bend within the ranges of the
/// schedule step in force, and the schedule widens those ranges as the run goes on.
/// </summary>
public class CurvedController : Behaviour, IListener
{
    /// <summary>The engine's bend this drives; without one there is nothing to bend and the controller stands still.</summary>
    public BendController? bendController;
    public CurvedParameter[] curvedParameters = Array.Empty<CurvedParameter>();
    public float XBend = 10;
    public float YBend;

    /// <summary>
    /// Engine bend amount per unit of <see cref="XBend"/> and <see cref="YBend"/>. The engine moves a vertex by
    /// amount × d² (d its distance ahead of the camera), where a few thousandths already curve the track far away;
    /// the schedule speaks in round units around ten.
    /// </summary>
    public float amountScale = 0.0001f;

    internal float XBendMin, XBendMax, YBendMin, YBendMax, XYBendWait, XYTimeChanging;

    protected override void Update()
    {
        if (bendController == null || !Playing) return;
        bendController.BendX = XBend * amountScale;
        bendController.BendY = YBend * amountScale;
    }

    public void IPlay()
    {
        StartSequence(UpdateCurvedCo());
        StartSequence(ControlCurvedCo());
    }

    /// <summary>One pass over the schedule: each step waits for play, then its delay, then takes effect.</summary>
    public IEnumerator UpdateCurvedCo()
    {
        for (int i = 0; i < curvedParameters.Length; i++)
        {
            while (!Playing) yield return null;
            var p = curvedParameters[i];
            yield return Wait.Seconds(p.delay);
            XBendMin = p.XBendMin;
            XBendMax = p.XBendMax;
            YBendMin = p.YBendMin;
            YBendMax = p.YBendMax;
            XYBendWait = p.XYBendWait;
            XYTimeChanging = p.XYTimeChanging;
        }
    }

    /// <summary>Blends from the bend the engine holds to a random target over real time, holds it, and again, for ever.</summary>
    public IEnumerator ControlCurvedCo()
    {
        yield return Wait.Seconds(5f);
        while (bendController != null)
        {
            float newX = Rand.Range(XBendMin, XBendMax);
            float newY = Rand.Range(YBendMin, YBendMax);
            float oldX = bendController.BendX / amountScale;
            float oldY = bendController.BendY / amountScale;
            float startTime = GameTime.RealtimeSinceStartup;
            float t = GameTime.RealtimeSinceStartup - startTime;
            // The duration is read at every step: a schedule step that takes effect mid-blend changes it at once.
            while (t < XYTimeChanging)
            {
                float f = Mathf.Clamp01(t / XYTimeChanging);
                XBend = oldX + (newX - oldX) * f;
                YBend = oldY + (newY - oldY) * f;
                t = GameTime.RealtimeSinceStartup - startTime;
                while (!Playing) yield return null;
                yield return null;
            }
            // A hold of 0 is one frame; waiting on null then spares the per-frame wait object.
            yield return XYBendWait > 0f ? Wait.Seconds(XYBendWait) : null;
        }
    }

    static bool Playing => GameManager.Instance?.state == GameManager.State.Playing;

}
