using Rollway.Engine;

namespace Rollway;

/// <summary>Plays the "collect" animation of its object whenever the diamond balance changes, up or down.</summary>
public class DiamondChangeChecker : Behaviour
{
    public int oldValue;
    /// <summary>The animator to play; the object's own when the scene gives none.</summary>
    public UiAnimator? anim;

    protected override void Start()
    {
        anim ??= GetComponent<UiAnimator>();
        oldValue = GlobalValue.StoreDiamond;
    }

    protected override void Update()
    {
        int now = GlobalValue.StoreDiamond;
        if (now == oldValue) return;
        oldValue = now;
        anim?.SetTrigger("collect");
    }
}
