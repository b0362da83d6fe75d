/*
 * Compares generated code with the classes it was generated from. ComponentClasses gathers the
 * types, and two tests set what BehaviourKinds and FieldCopy hold for each type against
 * reflection, collecting every mismatch before asserting so that one run names all the wrong
 * classes. The last test makes a real copy between two CopiedProbe objects, whose fields cover the
 * kinds a copier must handle.
 */
using System.Reflection;
using Rollway.Engine;

namespace Rollway.Tests.Core;

/// <summary>
/// What the build writes for each component class: the field copiers (every field a kept component carries back, and
/// nothing read-only) and the hooks a behaviour overrides, against what reflection reads from the classes.
/// </summary>
public class FieldCopyTests
{
    /// <summary>
    /// DeclaredOnly makes each level of the chain answer for its own fields. Without it, inherited
    /// public and protected fields would be listed again at each level below the one that declares
    /// them.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What a copy must carry over, as reflection sees the class chain: every instance field that is not read-only.</summary>
    static List<string> FieldsByReflection(Type type)
    {
        // Names carry their declaring class, so equal names at two levels stay apart: a
        // CopiedProbe yields CopiedProbe.hidden and, one level up, CopiedProbeBase.baseCount. Kept
        // is skipped as read-only.
        var names = new List<string>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
                if (!f.IsInitOnly) names.Add(t.Name + "." + f.Name);
        return names;
    }

    static List<Type> ComponentClasses()
    {
        // Open generic classes are left out because no object can have such a type. CopiedProbe is
        // appended by hand since it lives in the test assembly, which is not scanned.
        var types = new[] { typeof(Component).Assembly, typeof(GameApp).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .Append(typeof(CopiedProbe))
            .ToList();
        // Guards against a scan that finds next to nothing, which would let the comparisons pass
        // on an empty list.
        Assert.True(types.Count > 50, $"only {types.Count} component classes found");
        return types;
    }

    [Fact]
    public void Every_behaviour_class_of_the_engine_and_the_game_has_the_hooks_its_methods_override()
    {
        var wrong = ComponentClasses()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && t != typeof(Behaviour))
            .Select(t => (t, built: BehaviourKinds.Registered(t), read: (BehaviourHooks?)BehaviourKinds.ByReflection(t)))
            .Where(x => x.built != x.read)
            .Select(x => $"{x.t.FullName}: built {x.built}, methods {x.read}")
            .ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_component_class_of_the_engine_and_the_game_copies_exactly_its_writable_fields()
    {
        var types = ComponentClasses();
        var wrong = new List<string>();
        foreach (var t in types)
        {
            // An InvalidOperationException becomes one more entry in the list, so the remaining
            // classes are still checked.
            try
            {
                // Order is not part of the rule, so both sides are sorted. SequenceEqual also
                // notices a field listed twice, in which case both bracketed lists in the message
                // may be empty.
                var generated = FieldCopy.FieldsOf(t).Order().ToList();
                var expected = FieldsByReflection(t).Order().ToList();
                if (!generated.SequenceEqual(expected))
                    wrong.Add($"{t.FullName}: missing [{string.Join(", ", expected.Except(generated))}], extra [{string.Join(", ", generated.Except(expected))}]");
            }
            catch (InvalidOperationException e) { wrong.Add(e.Message); }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_copy_carries_every_kind_of_field_down_the_chain_and_leaves_read_only_ones()
    {
        // The two probes start with different lists in their read-only field, so a copier that
        // wrote to it would show up in the last assertion.
        var shared = new List<int> { 1 };
        var from = new CopiedProbe(shared) { Speed = 2.5f, Name2 = "from", Steps = [1, 2, 3], Pose = (4, 5) };
        from.SetHidden(7);
        from.SetBaseCount(9);
        from.Changed += () => { };
        var to = new CopiedProbe(new List<int>());

        FieldCopy.Copy(from, to);

        Assert.Equal((2.5f, "from", 7, 9, (4, 5)), (to.Speed, to.Name2, to.Hidden, to.BaseCount, to.Pose));
        // The copy is shallow: both objects share one array afterwards.
        Assert.Same(from.Steps, to.Steps);
        // An event keeps its handlers in a private field, which has to be carried over like the
        // others.
        Assert.True(to.HasChangedHandler);
        Assert.NotSame(shared, to.Kept);
    }
}

/// <summary>A base class with fields a derived class's copier cannot see.</summary>
public abstract class CopiedProbeBase : Behaviour
{
    int baseCount;
    protected float protectedValue;

    public int BaseCount => baseCount;
    public void SetBaseCount(int n) => baseCount = n;
}

/// <summary>Fields of every kind: public, private, auto-property, event, tuple, array, read-only.</summary>
public sealed class CopiedProbe : CopiedProbeBase
{
    /// <summary>
    /// Empty bodies are enough, as the hook comparison asks only which methods are overridden.
    /// </summary>
    protected override void Update() { }

    protected override void OnTriggerEnter(Collider other) { }

    public float Speed;
    int hidden;
    public string Name2 { get; set; } = "";
    public int[] Steps = [];
    public (int, int) Pose;
    public readonly List<int> Kept;

    public event Action? Changed;

    public CopiedProbe(List<int> kept) => Kept = kept;

    public int Hidden => hidden;
    public void SetHidden(int n) => hidden = n;
    /// <summary>
    /// Code outside the class can only subscribe to an event, not test it for null, hence this
    /// property.
    /// </summary>
    public bool HasChangedHandler => Changed != null;
}
