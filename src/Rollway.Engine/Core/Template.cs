using System.Numerics;

namespace Rollway.Engine;

/// <summary>A named builder of an object tree; cloning calls it and places the fresh tree.</summary>
public sealed class Template
{
    readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a fresh tree at the builder's own pose.</summary>
    public SceneObject Clone(Transform? parent = null)
    {
        var root = Build();
        return Place(root, parent, keepLocal: true);
    }

    /// <summary>Builds a fresh tree at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Build();
        root.Transform.SetPositionAndRotation(position, rotation);
        return Place(root, parent, keepLocal: false);
    }

    /// <summary>Runs the builder; parentless objects it made besides the root go into the scene at once, the root after them.</summary>
    SceneObject Build()
    {
        var root = Build(out var loose);
        loose.PlaceBefore();
        loose.PlaceAfter();
        return root;
    }

    /// <summary>
    /// Runs the builder: its root, and the parentless objects it also made (none when it made none, or when no engine
    /// runs). Neither is in a scene yet.
    /// </summary>
    internal SceneObject Build(out Loose loose)
    {
        loose = Loose.None;
        var engine = GameEngine.Current;
        if (engine == null) return build();
        var roots = engine.BeginBuild();
        SceneObject root;
        try { root = build(); }
        finally { engine.EndBuild(); }
        int at = roots.IndexOf(root);
        if (at >= 0) roots.RemoveAt(at);
        if (roots.Count > 0) loose = new Loose(roots.ToArray(), at < 0 ? roots.Count : at);
        return root;
    }

    /// <summary>
    /// The parentless objects a build made besides its root, in the order made; those made before the root go into
    /// the scene before it, the others after it, so that their hooks run in the order of a build straight into the scene.
    /// </summary>
    internal readonly struct Loose(SceneObject[] objects, int beforeRoot)
    {
        public static Loose None => new([], 0);

        public ReadOnlySpan<SceneObject> All => objects ?? [];

        public void PlaceBefore()
        {
            for (int i = 0; i < beforeRoot; i++) Place(objects[i], null, true);
        }

        public void PlaceAfter()
        {
            for (int i = beforeRoot; i < All.Length; i++) Place(objects[i], null, true);
        }
    }

    internal static SceneObject Place(SceneObject root, Transform? parent, bool keepLocal)
    {
        var engine = GameEngine.Current;
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: !keepLocal);
        else if (engine != null)
        {
            if (engine.IsBuilding) engine.AddBuildRoot(root);
            else engine.Spawn(root);
        }
        return root;
    }

    public override string ToString() => Name;
}
