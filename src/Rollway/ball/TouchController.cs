using Rollway.Engine;

namespace Rollway;

/// <summary>Relays the on-screen left and right buttons to the ball as a steering direction (-1, 0, +1).</summary>
public class TouchController : Behaviour, IListener
{
    int dir;

    /// <summary>The on-screen buttons; a press that begins on one calls MoveLeft or MoveRight, its release StopMove.</summary>
    public Selectable? leftButton, rightButton;

    bool leftHeld, rightHeld;

    internal int Direction => dir;

    public void MoveLeft() => dir = -1;

    public void MoveRight() => dir = 1;

    /// <summary>A released button clears the direction unless the other button has taken over meanwhile.</summary>
    public void StopMove(int fromBtn)
    {
        if (fromBtn == -1) { if (dir != 1) dir = 0; }
        else if (fromBtn == 1) { if (dir != -1) dir = 0; }
        else dir = 0;
    }

    protected override void Update()
    {
        Relay(leftButton, ref leftHeld, -1);
        Relay(rightButton, ref rightHeld, 1);
        GameManager.Instance?.Ball?.MoveDirection(dir);
    }

    /// <summary>Turns a button's held state into press and release calls, the way a touch on it begins and ends.</summary>
    void Relay(Selectable? button, ref bool wasHeld, int side)
    {
        bool held = button != null && button.IsHeld;
        if (held == wasHeld) return;
        wasHeld = held;
        if (!held) StopMove(side);
        else if (side < 0) MoveLeft();
        else MoveRight();
    }

    public void IGameOver() => dir = 0;

}
