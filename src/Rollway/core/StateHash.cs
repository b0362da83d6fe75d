using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>
/// A fingerprint of a run as it is played: after every frame the ball's position, rotation, velocity and spin, the
/// tilt and the steering axis it read, and the run's distance and level, bit for bit. Two runs with the same
/// fingerprint played the same frames; the first bit that differs anywhere in the simulation changes it.
/// </summary>
public sealed class StateHash
{
    const ulong Prime = 1099511628211UL;
    ulong hash = 14695981039346656037UL;

    /// <summary>Frames whose state went into the fingerprint.</summary>
    public int Frames { get; private set; }

    /// <summary>The fingerprint so far.</summary>
    public ulong Value => hash;

    /// <summary>The fingerprint so far, as 16 hexadecimal digits.</summary>
    public string Text => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds the state at the end of a frame (a frame with no ball in play adds its number only).</summary>
    public void AddFrame()
    {
        Frames++;
        Mix((uint)Frames);
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        var ball = gm.Ball;
        if (!ball.IsAlive() || ball.Body is not { } body || !body.IsAlive()) return;
        Mix(body.Position);
        var q = body.Rotation;
        Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        Mix(body.Velocity);
        Mix(body.AngularVelocity);
        Mix(Input.Acceleration.X);
        Mix(Input.GetAxis("Horizontal"));
        Mix((uint)gm.ballDistance);
        Mix((uint)gm.currentLevel);
        Mix((uint)ball.RunDiamonds);
    }

    void Mix(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }

    void Mix(float f) => Mix(BitConverter.SingleToUInt32Bits(f));

    void Mix(uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(word >> (8 * i));
            hash *= Prime;
        }
    }
}
