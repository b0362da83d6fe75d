namespace Rollway.World;

/// <summary>One step of the bend schedule: when it takes effect, the ranges of the bend targets and the pace of the blends.</summary>
public class CurvedParameter
{
    /// <summary>Seconds of game time, once play is on, after the previous step took effect.</summary>
    public float delay;
    public float XBendMin, XBendMax;
    public float YBendMin, YBendMax;
    /// <summary>How long a reached bend is held, in seconds of game time.</summary>
    public float XYBendWait;
    /// <summary>How long a blend takes, in seconds of real time.</summary>
    public float XYTimeChanging;

    public CurvedParameter() { }

    public CurvedParameter(float delay, float xMin, float xMax, float yMin, float yMax, float wait, float changing)
    {
        this.delay = delay;
        XBendMin = xMin; XBendMax = xMax;
        YBendMin = yMin; YBendMax = yMax;
        XYBendWait = wait; XYTimeChanging = changing;
    }
}
