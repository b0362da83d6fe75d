namespace Rollway.Engine;

/// <summary>A loaded scene: its name, its build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build's scene list; -1 for the keep-alive scene.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public override string ToString() => Name;
}

/// <summary>A background scene load: progress rises from 0 to 0.9 while the scene is built, then it is done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition)
    {
        Definition = definition;
        Scene = new Scene(definition.Name, definition.BuildIndex);
        Builder = definition.Build().GetEnumerator();
    }

    internal SceneDefinition Definition { get; }
    internal readonly Scene Scene;
    internal readonly IEnumerator<float> Builder;
    internal bool Built;

    /// <summary>Clones asked for while building, made when the scene replaces the old one; each at its place among the roots.</summary>
    internal readonly List<(int Slot, TemplatePool Pool, Template Template)> AtSwitch = new();

    public string SceneName => Definition.Name;

    /// <summary>0 up to 0.9 while building; 1 once the new scene has replaced the old one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>A scene of the build: a name, an index and the builder that makes its objects.</summary>
/// <remarks>The builder yields the fraction of its work done so far (0..1) between chunks, one chunk per frame.</remarks>
public sealed class SceneDefinition(string name, int buildIndex, Func<IEnumerable<float>> build)
{
    public string Name { get; } = name;
    public int BuildIndex { get; } = buildIndex;
    internal Func<IEnumerable<float>> Build { get; } = build;
}

/// <summary>Registers the build's scenes and loads them, at once or in the background.</summary>
public sealed class SceneManager
{
    readonly List<SceneDefinition> definitions = new();
    readonly GameEngine engine;

    internal SceneManager(GameEngine engine, Scene active)
    {
        this.engine = engine;
        Active = active;
    }

    internal SceneLoad? Pending { get; private set; }

    public IReadOnlyList<SceneDefinition> Definitions => definitions;

    /// <summary>The scene whose objects run now (not the keep-alive one).</summary>
    public Scene Active { get; internal set; }

    /// <summary>Adds a scene at the next build index.</summary>
    public SceneDefinition Register(string name, Func<IEnumerable<float>> build)
    {
        if (Find(name) != null) throw new ArgumentException($"scene {name} is registered twice");
        var d = new SceneDefinition(name, definitions.Count, build);
        definitions.Add(d);
        return d;
    }

    /// <summary>Adds a scene whose builder runs in one go.</summary>
    public SceneDefinition Register(string name, Action build) => Register(name, () => Once(build));

    static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }

    public SceneDefinition? Find(string name)
    {
        foreach (var d in definitions) if (d.Name == name) return d;
        return null;
    }

    SceneDefinition Require(string name) => Find(name) ?? throw new ArgumentException($"no scene named {name}");

    SceneDefinition Require(int index) =>
        index >= 0 && index < definitions.Count ? definitions[index] : throw new ArgumentException($"no scene with build index {index}");

    /// <summary>Starts building a scene over the next frames; it replaces the current one when done.</summary>
    public SceneLoad LoadAsync(string name) => Begin(Require(name), background: true);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name) => Begin(Require(name), background: false);

    public void Load(int buildIndex) => Begin(Require(buildIndex), background: false);

    /// <summary>Reloads the current scene at the end of this frame.</summary>
    public void Reload() => Begin(Require(Active.Name), background: false);

    SceneLoad Begin(SceneDefinition d, bool background)
    {
        var load = new SceneLoad(d);
        Background = background;
        Pending = load;
        return load;
    }

    internal bool Background { get; private set; }

    SceneLoad? building;

    /// <summary>
    /// While a scene is being built: a clone of <paramref name="template"/> from <paramref name="pool"/>, placed among
    /// the new scene's roots where this call stands, but made only when the new scene replaces the old one, once the
    /// old one's objects are destroyed. A tree of the template the old scene held is then back in the pool and comes
    /// back for the new scene (a restart builds it no second time); the clone's hooks run in their place among the
    /// new scene's.
    /// </summary>
    public void CloneAtSwitch(TemplatePool pool, Template template)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(template);
        var load = building ?? throw new InvalidOperationException("a clone at the switch is asked for only while a scene is built");
        load.AtSwitch.Add((load.Scene.roots.Count + engine.BuildRootCount, pool, template));
    }

    /// <summary>End-of-frame work: one build chunk of a background load, or the whole of a direct load, then the switch.</summary>
    internal void EndOfFrame()
    {
        var load = Pending;
        if (load == null) return;
        if (!Background)
        {
            while (!load.Built) Step(load);
            Switch(load);
            return;
        }
        if (load.Built) { Switch(load); return; }
        Step(load);
    }

    void Step(SceneLoad load)
    {
        var roots = engine.BeginBuild();
        bool more;
        building = load;
        try { more = load.Builder.MoveNext(); }
        finally
        {
            building = null;
            engine.EndBuild();
        }
        load.Scene.roots.AddRange(roots);
        if (more) load.Progress = Math.Clamp(load.Builder.Current, 0f, 1f) * 0.9f;
        else { load.Progress = 0.9f; load.Built = true; load.Builder.Dispose(); }
    }

    void Switch(SceneLoad load)
    {
        if (Pending == load) Pending = null;
        engine.SwitchTo(load.Scene, load.AtSwitch);
        load.Progress = 1f;
        load.IsDone = true;
    }
}
