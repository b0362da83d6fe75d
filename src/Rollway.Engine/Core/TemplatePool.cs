using System.ComponentModel;
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Clones of templates that are kept when they are destroyed and brought back, as they were built, by the next clone
/// of the same template: no new objects, transforms or components are made for it.
/// </summary>
/// <remarks>
/// A kept tree is destroyed like any other (its hooks run, and whoever still holds one of its objects or components
/// sees it destroyed); afterwards every object of it, those destroyed on their own while it lived included, gets
/// back its parent, children, local pose, name, tag, active flag and components, and every component all its fields
/// as they stood when the tree was built. Placed again it joins the scene as a fresh clone does, so its wake, enable
/// and start hooks run again in the same order. What a builder draws from the random generator it is not run again
/// for: a tree whose builder draws must have its components draw when they wake instead. Objects and components added
/// to a tree after it was built are dropped when it comes back; an object a field refers to (a list a component
/// keeps) is the same one, its contents as play left them. The parentless objects a builder makes besides its root
/// belong to the tree: they come back with it, placed in the order they were made, and the tree waits for
/// the next clone only once the root and all of them are destroyed. One pool per engine (<see cref="GameEngine.GetService{T}"/>).
/// </remarks>
public sealed class TemplatePool
{
    readonly Dictionary<Template, Stack<KeptTree>> free = new();

    /// <summary>When false, every clone is built new and none is kept (a run to hold one with kept clones against).</summary>
    public bool Keeps { get; set; } = true;

    /// <summary>Clones made new (and kept for later).</summary>
    public int Built { get; private set; }

    /// <summary>Clones that were kept trees brought back.</summary>
    public int Reused { get; private set; }

    /// <summary>Kept trees waiting for their template's next clone.</summary>
    public int Waiting
    {
        get
        {
            int n = 0;
            foreach (var s in free.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// Places a clone of <paramref name="template"/> at a world position and rotation, optionally under a parent, as
    /// <see cref="Template.Clone(Vector3, Quaternion, Transform)"/> does: a kept one when there is one, else a new one.
    /// </summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Take(template, out var loose);
        root.Transform.SetPositionAndRotation(position, rotation);
        return Place(root, loose, parent, keepLocal: false);
    }

    /// <summary>
    /// Places a parentless clone of <paramref name="template"/> at the pose its builder gave it, as
    /// <see cref="Template.Clone(Transform)"/> does without a parent: a kept one when there is one, else a new one.
    /// </summary>
    public SceneObject Clone(Template template)
    {
        var root = Take(template, out var loose);
        return Place(root, loose, null, keepLocal: true);
    }

    /// <summary>
    /// Places a clone of <paramref name="template"/> under <paramref name="parent"/> at the pose its builder gave it,
    /// as <see cref="Template.Clone(Transform)"/> does: a kept one when there is one, else a new one.
    /// </summary>
    public SceneObject Clone(Template template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Take(template, out var loose);
        return Place(root, loose, parent, keepLocal: true);
    }

    /// <summary>The root placed, then the loose objects its builder made after it.</summary>
    static SceneObject Place(SceneObject root, Template.Loose loose, Transform? parent, bool keepLocal)
    {
        Template.Place(root, parent, keepLocal);
        loose.PlaceAfter();
        return root;
    }

    /// <summary>
    /// A kept tree of the template brought back as built, or a new one built (and kept when it can be); either way
    /// the parentless objects its builder made before the root are placed, and the root and the rest are left to the caller.
    /// </summary>
    SceneObject Take(Template template, out Template.Loose loose)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject root;
        if (Keeps && free.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var kept = stack.Pop();
            kept.Restore();
            root = kept.Root;
            loose = kept.Loose;
            Reused++;
        }
        else
        {
            root = template.Build(out loose);
            // A builder that hung its root under something of its own is not kept: the root would not come back there.
            if (Keeps && root.Transform.Parent == null)
            {
                new KeptTree(this, template, root, loose);
                Built++;
            }
        }
        loose.PlaceBefore();
        return root;
    }

    internal void Return(KeptTree tree)
    {
        if (!free.TryGetValue(tree.Template, out var stack)) free[tree.Template] = stack = new Stack<KeptTree>();
        stack.Push(tree);
    }
}

/// <summary>A tree a <see cref="TemplatePool"/> made (with the loose objects its builder made beside it), and what it was when it was built.</summary>
/// <remarks>
/// The record is a few flat arrays: a node a object (its pose, name, tag and active flag, and where its children and
/// components lie in the shared arrays), the children, the components and their copies as built, each made at its size.
/// </remarks>
internal sealed class KeptTree
{
    struct Node
    {
        public SceneObject Object;
        public Transform? Parent;
        public int FirstChild, ChildCount, FirstComponent, ComponentCount;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public string Name, Tag;
        public bool Active;
    }

    readonly TemplatePool pool;
    readonly Node[] nodes;
    readonly Transform[] children;
    readonly Component[] components, built;
    readonly Template.Loose loose;
    int standing;
    bool waiting;

    public KeptTree(TemplatePool pool, Template template, SceneObject root, Template.Loose loose)
    {
        this.pool = pool;
        Template = template;
        Root = root;
        this.loose = loose;
        int objects = 0, childCount = 0, componentCount = 0;
        Count(root, ref objects, ref childCount, ref componentCount);
        foreach (var o in loose.All) Count(o, ref objects, ref childCount, ref componentCount);
        nodes = new Node[objects];
        children = new Transform[childCount];
        components = new Component[componentCount];
        built = new Component[componentCount];
        int node = 0, child = 0, component = 0;
        Record(root, ref node, ref child, ref component);
        foreach (var o in loose.All) Record(o, ref node, ref child, ref component);
        root.KeptBy = this;
        foreach (var o in loose.All) o.KeptBy = this;
        standing = 1 + loose.All.Length;
    }

    public Template Template { get; }
    public SceneObject Root { get; }

    /// <summary>The parentless objects the builder made besides the root, which come and go with it.</summary>
    public Template.Loose Loose => loose;

    static void Count(SceneObject obj, ref int objects, ref int children, ref int components)
    {
        var t = obj.Transform;
        objects++;
        children += t.ChildCount;
        components += obj.Components.Count;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i).SceneObject, ref objects, ref children, ref components);
    }

    void Record(SceneObject obj, ref int node, ref int child, ref int component)
    {
        var t = obj.Transform;
        var comps = obj.Components;
        ref var n = ref nodes[node++];
        n = new Node
        {
            Object = obj, Parent = t.Parent,
            FirstChild = child, ChildCount = t.ChildCount, FirstComponent = component, ComponentCount = comps.Count,
            Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale,
            Name = obj.Name, Tag = obj.Tag, Active = obj.ActiveSelf,
        };
        for (int i = 0; i < n.ChildCount; i++) children[child++] = t.GetChild(i);
        for (int i = 0; i < n.ComponentCount; i++, component++)
        {
            components[component] = comps[i];
            built[component] = comps[i].Copy();
        }
        for (int i = 0; i < n.ChildCount; i++) Record(children[n.FirstChild + i].SceneObject, ref node, ref child, ref component);
    }

    /// <summary>
    /// One of the tree's parentless objects was destroyed: once the root and every loose one are, the tree waits for
    /// the next clone of its template (never while a part of it is still in a scene).
    /// </summary>
    public void Return()
    {
        if (waiting || --standing > 0) return;
        waiting = true;
        pool.Return(this);
    }

    /// <summary>Every object and component back as built, out of any scene, ready to be placed.</summary>
    public void Restore()
    {
        waiting = false;
        standing = 1 + loose.All.Length;
        for (int i = 0; i < nodes.Length; i++)
        {
            ref var n = ref nodes[i];
            var comps = components.AsSpan(n.FirstComponent, n.ComponentCount);
            n.Object.Transform.Restore(n.Parent, children.AsSpan(n.FirstChild, n.ChildCount), n.Position, n.Rotation, n.Scale);
            n.Object.Restore(n.Name, n.Tag, n.Active, comps);
            for (int c = 0; c < comps.Length; c++) FieldCopy.Copy(built[n.FirstComponent + c], comps[c]);
        }
    }
}

/// <summary>
/// Copies every field of a component, down its whole class chain, from one instance to another. Each class's own fields
/// are copied by a method the build writes for it (src/Rollway.Generators) and registers here when its assembly loads:
/// no reflection and no code made at run time, so a copy allocates nothing.
/// </summary>
public static class FieldCopy
{
    sealed record Declared(string[] Fields, Action<object, object>? Copy);

    // Shared by every engine: what they hold never changes once made.
    static readonly Dictionary<Type, Declared> declared = new();
    static readonly Dictionary<Type, Action<object, object>[]> chains = new();

    /// <summary>Called by the generated code: the fields <paramref name="type"/> itself declares and the method that copies them (null when there are none).</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(Type type, string[] fields, Action<object, object>? copy)
    {
        lock (declared) declared[type] = new Declared(fields, copy);
    }

    /// <summary>The fields a copy carries over for <paramref name="type"/>, each as "Class.field", from the class up.</summary>
    public static IReadOnlyList<string> FieldsOf(Type type)
    {
        var names = new List<string>();
        lock (declared)
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in Find(t).Fields) names.Add(t.Name + "." + f);
        return names;
    }

    public static void Copy(Component from, Component to)
    {
        var type = to.GetType();
        Action<object, object>[]? chain;
        lock (declared)
            if (!chains.TryGetValue(type, out chain)) chains[type] = chain = Chain(type);
        for (int i = 0; i < chain.Length; i++) chain[i](from, to);
    }

    static Action<object, object>[] Chain(Type type)
    {
        var chain = new List<Action<object, object>>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (Find(t).Copy is { } copy) chain.Add(copy);
        return chain.ToArray();
    }

    static Declared Find(Type t) =>
        declared.TryGetValue(t, out var d) ? d
        : throw new InvalidOperationException($"{t.FullName} has no field copier: the build writes none for a private or generic class, one with a primary constructor, or an assembly built without Rollway.Generators");
}
