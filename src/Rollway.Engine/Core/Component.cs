using System.Diagnostics.CodeAnalysis;

namespace Rollway.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    internal SceneObject? Owner;

    /// <summary>The object the component is on; set when it is added, before any hook runs.</summary>
    public SceneObject SceneObject
    {
        get => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object yet");
        internal set => Owner = value;
    }
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component or its object has been destroyed; a destroyed component is absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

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
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o != null && !o.IsDestroyed;
}
