namespace Rollway;

/// <summary>The game events that <see cref="GameManager"/> broadcasts to every listening component.</summary>
public interface IListener
{
    void IPlay();
    void ISuccess();
    void IPause();
    void IUnPause();
    void IGameOver();
    void IOnRespawn();
    void IOnStopMovingOn();
    void IOnStopMovingOff();
}
