using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Rollway.Engine;

/// <summary>A scripted component: the engine calls its hooks as the scene runs.</summary>
/// <remarks>
/// Which hooks a kind overrides is registered by the code the build writes (<see cref="BehaviourKinds"/>); a kind it
/// writes nothing for has them read from its methods once (<see cref="HookSet"/>), which the attribute keeps in a native build.
/// </remarks>
[DynamicallyAccessedMembers(HookSet.Methods)]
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

/// <summary>Which hooks each behaviour class overrides: registered by the code the build writes (src/Rollway.Generators).</summary>
public static class BehaviourKinds
{
    /// <summary>Called by the generated code when its assembly loads.</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public static void Register(Type type, BehaviourHooks hooks) => HookSet.Register(type, hooks);

    /// <summary>The hooks the build registered for a class; null when it wrote none (the engine reads them from the methods).</summary>
    public static BehaviourHooks? Registered(Type type) => HookSet.Registered(type);

    /// <summary>The hooks a class's methods override, read by reflection (what the registered ones must equal).</summary>
    public static BehaviourHooks ByReflection([DynamicallyAccessedMembers(HookSet.Methods)] Type type) => HookSet.FromMethods(type);
}

/// <summary>The hooks a behaviour class overrides, which the engine calls each frame or at a contact.</summary>
[Flags]
public enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Gui = 4,
    /// <summary>A trigger or collision handler of its own.</summary>
    Contacts = 8,
}

/// <summary>
/// Which hooks a behaviour class overrides, so that the loop calls only those: as the build registered them, or (a
/// class it writes nothing for, such as a private one) read from its methods once.
/// </summary>
internal sealed class HookSet
{
    static readonly Dictionary<Type, HookSet> cache = new();
    public readonly bool Update, FixedUpdate, Gui;

    /// <summary>The kind declares a handler of its own for trigger or collision contacts.</summary>
    public readonly bool Contacts;

    readonly BehaviourHooks hooks;
    readonly bool byBuild;

    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    HookSet(BehaviourHooks h, bool byBuild)
    {
        hooks = h;
        this.byBuild = byBuild;
        Update = (h & BehaviourHooks.Update) != 0;
        FixedUpdate = (h & BehaviourHooks.FixedUpdate) != 0;
        Gui = (h & BehaviourHooks.Gui) != 0;
        Contacts = (h & BehaviourHooks.Contacts) != 0;
    }

    public static void Register(Type t, BehaviourHooks hooks)
    {
        lock (cache) cache[t] = new HookSet(hooks, byBuild: true);
    }

    public static BehaviourHooks? Registered(Type t)
    {
        lock (cache) return cache.TryGetValue(t, out var h) && h.byBuild ? h.hooks : null;
    }

    public static HookSet For([DynamicallyAccessedMembers(Methods)] Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new HookSet(FromMethods(t), byBuild: false);
            cache[t] = h;
            return h;
        }
    }

    /// <summary>The hooks read from the class's methods by reflection.</summary>
    internal static BehaviourHooks FromMethods([DynamicallyAccessedMembers(Methods)] Type t) =>
        (Overrides(t, "Update") ? BehaviourHooks.Update : 0)
        | (Overrides(t, "FixedUpdate") ? BehaviourHooks.FixedUpdate : 0)
        | (Overrides(t, "OnGUI") ? BehaviourHooks.Gui : 0)
        | (Declares(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Declares(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) ? BehaviourHooks.Contacts : 0);

    static bool Declares([DynamicallyAccessedMembers(Methods)] Type t, string name, Type parameter) =>
        t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [parameter])?.DeclaringType != typeof(Behaviour);

    static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
