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

    SceneObject Build() => Build(out _);

    /// <summary>Runs the builder; <paramref name="whole"/> is false when it also made parentless objects besides the root (they are placed).</summary>
    internal SceneObject Build(out bool whole)
    {
        whole = true;
        var engine = GameEngine.Current;
        if (engine == null) return build();
        var roots = engine.BeginBuild();
        SceneObject root;
        try { root = build(); }
        finally { engine.EndBuild(); }
        if (root.Transform.Parent == null) roots.Remove(root);
        whole = roots.Count == 0 && root.Transform.Parent == null;
        // Stray parentless objects made by the builder follow the root into the scene.
        foreach (var stray in roots) Place(stray, null, true);
        return root;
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
