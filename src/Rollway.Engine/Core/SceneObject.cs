using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rollway.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new(4);
    bool activeSelf = true;

    /// <summary>
    /// Creates an object. Under a parent it joins the parent's state; without one it joins the running scene at once,
    /// unless it is created while a template or a scene is being built, in which case it waits to be placed.
    /// </summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var engine = GameEngine.Current;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else if (engine != null)
        {
            if (engine.IsBuilding) engine.AddBuildRoot(this);
            else engine.Spawn(this);
        }
    }

    public string Name { get; set; }

    /// <summary>Compared exactly and case-sensitively.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while it waits to be placed.</summary>
    public Scene? Scene { get; internal set; }

    [MemberNotNullWhen(true, nameof(Scene))]
    internal bool Born => Scene != null;
    internal bool DestroyQueued;

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Grows each time a kept tree this object belongs to is brought back as a fresh clone (see <see cref="TemplatePool"/>):
    /// the same object, laid again, is another piece of the world than it was.
    /// </summary>
    public int Incarnation { get; internal set; }

    /// <summary>Set on the root of a tree a <see cref="TemplatePool"/> made: destroying the root hands the tree back to it.</summary>
    internal KeptTree? KeptBy;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Born && !IsDestroyed) GameEngine.Current?.RefreshSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="setup"/> has set its fields, so that its wake hook sees them.</summary>
    public T AddComponent<T>(Action<T>? setup) where T : Component, new()
    {
        var c = new T();
        setup?.Invoke(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.SceneObject = this;
        components.Add(component);
        if (Born) GameEngine.Current?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds this object's and its descendants' components of a type to <paramref name="results"/>, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeSelf)) return;
        GetComponents(list);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void KeepAlive()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        GameEngine.Current?.MoveToKeepAlive(this);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>Puts a kept object back as it was built: name, tag, active flag and its components in their order.</summary>
    internal void Restore(string name, string tag, bool active, ReadOnlySpan<Component> built)
    {
        Name = name;
        Tag = tag;
        activeSelf = active;
        components.Clear();
        for (int i = 0; i < built.Length; i++) components.Add(built[i]);
        Scene = null;
        DestroyQueued = false;
        IsDestroyed = false;
        Incarnation++;
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        var engine = GameEngine.Current;
        if (engine == null || IsDestroyed) return;
        if (parent != null && parent.SceneObject.Born && !Born) engine.Spawn(this);
        else if (Born) engine.OnReparented(this);
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (GameEngine.Current == null || !obj.Born) { obj.IsDestroyed = true; return; }
        GameEngine.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (GameEngine.Current == null || !component.SceneObject.Born) { component.IsDestroyed = true; return; }
        GameEngine.Current.QueueDestroy(component);
    }

    public void Destroy() => Destroy(this);

    /// <summary>The first live component of a type in the running scenes, active objects only.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameEngine.Current?.FindOfType<T>(includeInactive);

    /// <summary>Every live component of a type in the running scenes, in scene order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GameEngine.Current?.FindAllOfType(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with this name in the running scenes.</summary>
    public static SceneObject? Find(string name) => GameEngine.Current?.FindByName(name);

    public override string ToString() => Name;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);
}
