/*
 * Pins down the order in which scene objects and their behaviours are woken, started, updated,
 * disabled and destroyed. Probe components write each hook call to one shared journal as
 * "label.Hook", and the tests step a headless host frame by frame and compare the journal with the
 * expected order. Tests that look at one phase clear the journal first, so that entries from
 * earlier phases do not count.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// A new host for each test, because xUnit creates the class anew per test; SceneObject works
    /// on the engine this makes current.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    readonly List<string> journal = new();

    /// <summary>
    /// The callback sets journal and label before Awake runs; otherwise the first entries would be
    /// lost or have no label.
    /// </summary>
    Probe Add(SceneObject o, string label) => o.AddComponent<Probe>(p => { p.Journal = journal; p.Label = label; });

    [Fact]
    public void A_loaded_scene_wakes_and_enables_everything_before_any_first_run()
    {
        host.Engine.Scenes.Register("s", () =>
        {
            Add(new SceneObject("a"), "a");
            var b = new SceneObject("b");
            Add(b, "b");
            Add(new SceneObject("c", b.Transform), "c");
        });
        host.Engine.Scenes.Load("s");
        host.Step(); // the switch happens at the end of this frame: everything wakes, nothing has run yet
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, journal);
        host.Step();
        // All three Start entries come together, before any Update, and Awake is not repeated.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable", "a.Start", "b.Start", "c.Start" },
            journal.Take(9));
        // Leaves out the fixed-step entries, whose number depends on the clock, and looks at the
        // first three frame updates.
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update" }, journal.Skip(9).Where(s => s.EndsWith("Update") && !s.Contains("Fixed")).Take(3));
    }

    [Fact]
    public void A_behaviour_added_at_run_time_wakes_at_once_and_starts_before_its_first_frame()
    {
        var o = new SceneObject("o");
        var p = Add(o, "p");
        // No step has run yet: outside a scene load, AddComponent itself wakes and enables the
        // behaviour.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        Assert.True(p.IsActiveAndEnabled);
        host.Step();
        // Entries 0 and 1 are Awake and OnEnable, so Start is the next hook, ahead of any update.
        Assert.Equal("p.Start", journal[2]);
        Assert.Equal(1, journal.Count(j => j == "p.Start"));
        host.Step(3);
        Assert.Equal(1, journal.Count(j => j == "p.Start"));
    }

    [Fact]
    public void A_template_clone_sees_its_fields_set_before_it_wakes()
    {
        string? seen = null;
        var t = new Template("piece", () =>
        {
            var root = new SceneObject("piece");
            var p = root.AddComponent<Probe>(x => x.Label = "configured");
            // Assigned after AddComponent has returned, so it is called only if waking waits until
            // the builder is done.
            p.OnAwake = () => seen = p.Label;
            new SceneObject("End", root.Transform);
            return root;
        });
        var clone = t.Clone(new Vector3(0, 0, 30), Quaternion.Identity);
        Assert.Equal("configured", seen);
        Assert.Equal(new Vector3(0, 0, 30), clone.Transform.Position);
        Assert.NotNull(clone.Transform.Find("End"));
        // A single Probe can be found, the clone's: the template leaves no live object of its own
        // in the scene.
        Assert.Same(clone.GetComponent<Probe>(), SceneObject.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_children_first_then_the_object_is_absent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Add(parent, "parent");
        Add(child, "child");
        host.Step();
        journal.Clear();

        bool sawItAfterDestroy = false;
        parent.Required<Probe>().OnUpdate = () =>
        {
            SceneObject.Destroy(parent);
            // Still in the same Update after Destroy: the object must be intact and findable until
            // the frame ends.
            sawItAfterDestroy = !parent.IsDestroyed && SceneObject.FindObjectOfType<Probe>() != null;
        };
        host.Step();
        Assert.True(sawItAfterDestroy);
        // The child is disabled and destroyed completely before its parent, so its hooks can still
        // rely on the parent.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy" },
            journal.Where(j => j.Contains("Disable") || j.Contains("Destroy")));
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
        Assert.Null(parent.GetComponent<Probe>());
        Assert.Null(SceneObject.Find("child"));
        journal.Clear();
        host.Step();
        // A further frame must not call any hook on the destroyed objects.
        Assert.Empty(journal);
    }

    [Fact]
    public void Deactivation_disables_a_subtree_and_reactivation_enables_it_without_waking_twice()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var p = Add(child, "c");
        host.Step();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive just because its parent is, which lets
        // reactivation restore it.
        Assert.True(child.ActiveSelf);
        Assert.False(p.IsActiveAndEnabled);
        // Drops the entries up to and including the deactivation, so the next step must add none.
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
        Assert.Same(p, SceneObject.FindObjectOfType<Probe>(includeInactive: true));
        root.SetActive(true);
        host.Step();
        // Neither Awake nor Start appears again, since both ran before the deactivation.
        Assert.Equal(new[] { "c.OnEnable", "c.Update" }, journal.Where(j => !j.Contains("Fixed")));
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        var o = new SceneObject("o");
        // Must come before Add, as a component added to an active object wakes at once.
        o.SetActive(false);
        Add(o, "p");
        host.Step();
        Assert.Empty(journal);
        o.SetActive(true);
        // Waking happens inside SetActive, without waiting for a step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
    }

    [Fact]
    public void Keep_alive_objects_survive_a_scene_load_and_the_rest_is_destroyed()
    {
        host.Engine.Scenes.Register("one", () => { Add(new SceneObject("plain"), "plain"); Add(new SceneObject("kept"), "kept"); });
        host.Engine.Scenes.Register("two", () => Add(new SceneObject("fresh"), "fresh"));
        host.Engine.Scenes.Load("one");
        // The first step ends with the switch to the scene; the second runs its objects for a
        // frame.
        host.Step(2);
        // Marked after its scene has loaded and before the next load is requested.
        Components.Named("kept").KeepAlive();
        host.Engine.Scenes.Load("two");
        host.Step(2);
        Assert.Null(SceneObject.Find("plain"));
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Equal("two", host.Engine.Scenes.Active.Name);
        Assert.Contains("plain.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
    }

    [Fact]
    public void Objects_made_and_destroyed_inside_hooks_are_safe()
    {
        var spawner = Add(new SceneObject("spawner"), "s");
        int made = 0;
        spawner.OnUpdate = () =>
        {
            var o = new SceneObject("made" + made++);
            Add(o, "m");
            // Destroyed in the frame that made it, before it has had an update of its own.
            SceneObject.Destroy(o);
        };
        host.Step(10);
        Assert.Equal(10, made);
        // Just the spawner is left, so the ten short-lived objects were all removed.
        Assert.Equal(1, host.Engine.CountLiveObjects());
    }
}
