using Rollway.Engine;

namespace Rollway;

/// <summary>Switches its object off (or destroys it) a while after each time it is enabled; pooled effects return this way.</summary>
public class AutoDisableObject : Behaviour
{
    public bool destroy;
    public float delay = 1;

    protected override void OnEnable() => CallLater(Work, delay);

    void Work()
    {
        if (destroy) SceneObject.Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
