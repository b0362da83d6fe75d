using Rollway.Engine;

namespace Rollway;

/// <summary>Switches its object off (or destroys it) a while after each time it is enabled; pooled effects return this way.</summary>
public class AutoDisableObject : Behaviour
{
    public bool destroy;
    public float delay = 1;

    // Made once: a pooled effect is switched on at every pick-up, and a delegate made there would be garbage each time.
    readonly Action work;

    public AutoDisableObject() => work = Work;

    protected override void OnEnable() => CallLater(work, delay);

    void Work()
    {
        if (destroy) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
