namespace Rollway.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; }
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component or its object has been destroyed; a destroyed component is absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
    public T GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>A copy of the component as it stands, fields and all (a kept tree's record of its built state).</summary>
    internal Component Copy() => (Component)MemberwiseClone();

    /// <summary>Called once when the component's object enters a running scene (before any behaviour hook).</summary>
    internal virtual void OnBorn() { }

    /// <summary>Called once when the component is destroyed, after the behaviour hooks.</summary>
    internal virtual void OnRemoved() { }
}

/// <summary>True for a reference that points at a live component or object; false for null or destroyed ones.</summary>
public static class Liveness
{
    public static bool IsAlive(this Component c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this SceneObject o) => o != null && !o.IsDestroyed;
}
