namespace Rollway.Engine;

/// <summary>
/// A screen or panel that takes the keys while it is the top-most one shown (highest canvas first, then the one drawn
/// last): the buttons inside it answer their keys (<see cref="Button.BindKeys"/>), and the back key (Escape, a
/// gamepad's East or Back button) calls <see cref="Back"/>. The back key is then taken for the frame, so that nothing
/// under the panel reads it too.
/// </summary>
public sealed class KeyScope : Behaviour
{
    /// <summary>What the back key does here; without it the back key passes on to the game (a base screen).</summary>
    public Action? Back { get; set; }

    /// <summary>Takes the back key even without a <see cref="Back"/> action: a screen on which it does nothing.</summary>
    public bool HoldsBack { get; set; }

    internal bool TakesBack => Back != null || HoldsBack;
}
