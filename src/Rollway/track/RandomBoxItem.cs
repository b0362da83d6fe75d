using System.Numerics;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>
/// A box that bursts when something solid touches it; the ball that touches it gets a random power-up. A trigger
/// volume (the magnet's pull volume riding with the ball, another box) passes through it without bursting it.
/// </summary>
public class RandomBoxItem : Behaviour
{
    public enum ITEM { MAGNET = 0, X2 = 1, SHIELD = 2 }

    public Template? destroyFX;
    public AudioClip? soundCollect;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        if (other.CompareTag("Player"))
        {
            switch ((ITEM)Rand.Range(0, 3))
            {
                case ITEM.MAGNET: ActiveMagnet(); break;
                case ITEM.X2: ActiveX2(); break;
                default: ActiveShield(); break;
            }
        }
        if (destroyFX != null) EffectPool.Clone(destroyFX, Transform.Position, Quaternion.Identity);
        SoundManager.PlaySfx(soundCollect);
        Destroy(SceneObject);
    }

    public void ActiveMagnet() => Ball?.ActiveMagnet();
    public void ActiveX2() => Ball?.ActiveX2();
    public void ActiveShield() => Ball?.ActiveShield();

    static BallController? Ball => GameManager.Instance?.Ball is { } ball && ball.IsAlive() ? ball : null;
}
