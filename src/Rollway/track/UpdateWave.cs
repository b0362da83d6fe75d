using System.Numerics;

namespace Rollway;

/// <summary>One difficulty wave: the contact velocity, speed threshold, rocking chance, group weights and the level's length.</summary>
public class UpdateWave
{
    public Vector3 velocityContactPath = Vector3.Zero;
    public float rateRotate = 15;
    public float speedBallAllow = 15;
    public float path1Weight = 1;
    public float path2Weight = 1;
    public float path3Weight = 1;
    public int spawnPaths = 30;
}
