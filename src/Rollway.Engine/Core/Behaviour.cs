using System.Collections;

namespace Rollway.Engine;

/// <summary>A scripted component: the engine calls its hooks as the scene runs.</summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken, started, live, startQueued;
    internal readonly HookSet hooks;

    protected Behaviour() => hooks = HookSet.For(GetType());

    /// <summary>A disabled behaviour gets no frame or step calls; enabling it runs its enable hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameEngine.Current?.RefreshLiveness(this);
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Immediate-mode drawing hook, called after the world and the widgets are drawn.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => GameEngine.Running(nameof(StartSequence)).Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Ends every timed sequence this behaviour owns.</summary>
    public void StopAllSequences() => GameEngine.Current?.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time; only this behaviour's destruction cancels it.</summary>
    public void CallLater(Action action, float delay) => GameEngine.Running(nameof(CallLater)).Sequences.CallLater(this, action, delay);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    public static void Destroy(Component? component) => SceneObject.Destroy(component);
}

/// <summary>Which hooks a behaviour type overrides, so that the loop calls only those.</summary>
internal sealed class HookSet
{
    static readonly Dictionary<Type, HookSet> cache = new();
    public bool Update, FixedUpdate, Gui;

    public static HookSet For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new HookSet { Update = Overrides(t, "Update"), FixedUpdate = Overrides(t, "FixedUpdate"), Gui = Overrides(t, "OnGUI") };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
