namespace Rollway;

/// <summary>
/// The game events that <see cref="GameManager"/> broadcasts to every listening component. Each does nothing unless
/// the component implements it, so a listener writes only the events it cares about.
/// </summary>
public interface IListener
{
    /// <summary>A run starts (<see cref="GameManager.StartGame"/>).</summary>
    void IPlay() { }
    /// <summary>A success; no part of the game raises it today (the rating prompt still listens for it).</summary>
    void ISuccess() { }
    /// <summary>The game was paused (<see cref="GameManager.Gamepause"/>).</summary>
    void IPause() { }
    /// <summary>The pause ended (<see cref="GameManager.UnPause"/>).</summary>
    void IUnPause() { }
    /// <summary>The run ended (<see cref="GameManager.GameOver"/>).</summary>
    void IGameOver() { }
    /// <summary>The ball was put back on the track after a continue (<see cref="GameManager.Continue"/>).</summary>
    void IOnRespawn() { }
    /// <summary>Stop moving forward; no part of the game raises it today.</summary>
    void IOnStopMovingOn() { }
    /// <summary>Move forward again; no part of the game raises it today.</summary>
    void IOnStopMovingOff() { }
}
