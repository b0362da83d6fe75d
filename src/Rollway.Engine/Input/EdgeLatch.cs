namespace Rollway.Engine;

/// <summary>
/// Buttons sampled any number of times between two frames. A press seen at any sample counts for the next frame even
/// when the button is up again by then: that frame sees it down and pressed, the frame after sees it released. So a
/// press and a release that both fall between two frames count as one press, never as none.
/// </summary>
public sealed class EdgeLatch
{
    readonly bool[] level, pressedSince, down, pressed, released;

    public EdgeLatch(int count)
    {
        level = new bool[count];
        pressedSince = new bool[count];
        down = new bool[count];
        pressed = new bool[count];
        released = new bool[count];
    }

    /// <summary>Some press was seen in the frame published last.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>The button's state now; a rising edge is remembered until the next <see cref="Publish"/>.</summary>
    public void Sample(int i, bool isDown)
    {
        if (isDown && !level[i]) pressedSince[i] = true;
        level[i] = isDown;
    }

    /// <summary>The button's state now, without counting a rising edge (a press already counted from another report of it).</summary>
    public void SetLevel(int i, bool isDown) => level[i] = isDown;

    /// <summary>A press the device reported as an event (its state may already be up again).</summary>
    public void PressEvent(int i) => pressedSince[i] = true;

    /// <summary>Ends the frame's sampling: what the frame about to run reads.</summary>
    public void Publish()
    {
        bool any = false;
        for (int i = 0; i < level.Length; i++)
        {
            bool was = down[i];
            bool now = level[i] || pressedSince[i];
            pressed[i] = pressedSince[i] || (now && !was);
            released[i] = was && !now;
            down[i] = now;
            pressedSince[i] = false;
            any |= pressed[i];
        }
        AnyPressed = any;
    }

    public bool IsDown(int i) => down[i];
    public bool IsPressed(int i) => pressed[i];
    public bool IsReleased(int i) => released[i];
}
