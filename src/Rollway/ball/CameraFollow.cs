using System.Collections;
using System.Numerics;
using Rollway.Engine;
using Rollway.World;

namespace Rollway;

/// <summary>The game camera: a fixed start pose, rigid follow of the ball, look-at while it falls, and the glides to and from the shop.</summary>
public class CameraFollow : Behaviour, IListener
{
    public Vector3 beginPos;
    public Vector3 beginRot;
    Vector3 offset;
    Vector3 originalRotation;
    Vector3 startPos;
    Vector3 startRot;

    protected override void Start()
    {
        Transform.Position = beginPos;
        Transform.Rotation = Mathf.Euler(beginRot);
        originalRotation = Transform.EulerAngles;
        if (TheBall is { } ball) offset = Transform.Position - ball.Transform.Position;
    }

    static BallController? TheBall => GameManager.Instance?.Ball;

    public void FollowBall()
    {
        if (TheBall is { } ball) Transform.Position = ball.Transform.Position + offset;
    }

    protected override void Update()
    {
        // The ball is watched where it is drawn this frame (between physics steps), so the turn is as smooth as its fall.
        var gm = GameManager.Instance;
        if (gm != null && gm.state == GameManager.State.Falling && gm.Ball != null)
            Transform.LookAt(gm.Ball.Transform.DrawnPosition);
    }

    public void MoveToShop(Vector3 pos, Vector3 rot, float speed, bool moveToShop) =>
        StartSequence(moveToShop ? MoveToShopCo(pos, rot, speed) : MoveBackFromShopCo(pos, rot, speed));

    public IEnumerator MoveToShopCo(Vector3 pos, Vector3 rot, float speed)
    {
        float percent = 0f;
        startPos = Transform.Position;
        startRot = Transform.EulerAngles;
        Vector3 fromPos = startPos, fromRot = startRot;
        while (percent < 1f)
        {
            percent += speed * GameTime.DeltaTime;
            Glide(fromPos, pos, fromRot, rot, percent);
            yield return null;
        }
    }

    public IEnumerator MoveBackFromShopCo(Vector3 pos, Vector3 rot, float speed)
    {
        float percent = 0f;
        Vector3 toPos = startPos, toRot = startRot;
        while (percent < 1f)
        {
            percent += speed * GameTime.DeltaTime;
            Glide(pos, toPos, rot, toRot, percent);
            yield return null;
        }
    }

    /// <summary>Position and Euler angles interpolated as plain numbers, the parameter clamped to 0..1.</summary>
    void Glide(Vector3 fromPos, Vector3 toPos, Vector3 fromRot, Vector3 toRot, float percent)
    {
        float t = Mathf.Clamp01(percent);
        Transform.Position = StrictMath.Lerp(fromPos, toPos, t);
        Transform.Rotation = Mathf.Euler(StrictMath.Lerp(fromRot, toRot, t));
    }

    public void IOnRespawn() => Transform.Rotation = Mathf.Euler(originalRotation);

}
