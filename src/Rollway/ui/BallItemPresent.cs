using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>One ball of the shop's row: grows while it is the shown ball, shrinks back otherwise, and knows whether it is owned and picked.</summary>
public class BallItemPresent : Behaviour
{
    public int ID;
    public int price = 100;
    public float scaleCenter = 2f;
    public float scaleSpeed = 3f;
    public bool isUnlocked;
    public bool isPicked;
    public float scale;

    protected override void Update()
    {
        var shown = ShopControllerUI.Instance?.currentBallPresent;
        float change = scaleSpeed * GameTime.DeltaTime;
        scale += shown != null && shown.ID == ID ? change : -change;
        scale = Math.Clamp(scale, 1f, scaleCenter);
        Transform.LocalScale = new Vector3(scale);
        if (!isUnlocked) isUnlocked = GlobalValue.isBallUnlocked(ID);
        isPicked = ID == GlobalValue.ballPickedID;
    }
}
