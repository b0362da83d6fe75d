/*
 * Exercises TemplatePool, which makes a clone by running a Template's builder or by bringing back
 * a tree that was destroyed. The tests mostly follow one cycle: clone, step so that the hooks run,
 * destroy, step so that the destruction is carried out, and clone again to compare the two lives.
 * Probes write their hooks into one journal, which is cleared between phases so that a comparison
 * covers a single life. The pool's Built, Reused and Waiting counts show which way a clone was
 * made.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

/// <summary>Kept clones: destroyed like any other, brought back as built, woken and started again as a new clone is.</summary>
public class TemplatePoolTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>The journal's wake, enable, start, disable and destroy hooks (the frame and step hooks depend on the frame's steps).</summary>
    List<string> Lifecycle() => journal.Where(h => !h.EndsWith("Update")).ToList();

    /// <summary>The named child of an object, which the test requires.</summary>
    static T Required<T>(T? value) where T : class
    {
        Assert.NotNull(value);
        return value;
    }

    /// <summary>A root with a probe, a child with a probe and a collider, and a grandchild with a probe.</summary>
    Template Tree() => new("tree", BuildTree);

    /// <summary>
    /// Each call builds a new tree that writes to this test's one journal. The child's place (1, 2,
    /// 3) is the built value that tests look for after a reuse.
    /// </summary>
    SceneObject BuildTree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "child"; });
        child.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var leaf = new SceneObject("leaf", child.Transform);
        leaf.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "leaf"; });
        return root;
    }

    [Fact]
    public void A_kept_clone_runs_the_hooks_a_new_one_runs_in_the_same_order_and_is_destroyed_like_one()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        var template = Tree();
        var first = pool.Clone(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        var fresh = Lifecycle();
        // Lifecycle returned a list of its own, so clearing the journal leaves the recorded hooks
        // as they were.
        journal.Clear();
        SceneObject.Destroy(first);
        host.Step();
        var destroyed = Lifecycle();
        // A tree kept for reuse still reports itself destroyed while it waits, so references held
        // by play see it as gone.
        Assert.True(first.IsDestroyed);
        Assert.All(first.GetComponentsInChildren<Probe>(true), p => Assert.True(p.IsDestroyed));

        journal.Clear();
        var again = pool.Clone(template, new Vector3(0, 0, 5), Quaternion.Identity);
        host.Step();
        // The same object comes back, so code that kept a reference to the first clone now holds a
        // live one again.
        Assert.Same(first, again);
        Assert.Equal(fresh, Lifecycle());
        // Destruction runs from the deepest object up, and an object is disabled right before its
        // destroy hook.
        Assert.Equal(new[] { "leaf.OnDisable", "leaf.OnDestroy", "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" },
            destroyed);
        Assert.Equal(1, pool.Reused);
        // The root's new place (0, 0, 5) plus the child's built place (1, 2, 3).
        Assert.Equal(new Vector3(1, 2, 8), Required(again.Transform.Find("child")).Position);
    }

    [Fact]
    public void What_play_did_to_a_kept_clone_is_undone_and_what_it_added_is_dropped()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        var template = Tree();
        var root = pool.Clone(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        // References are taken before the changes, so that the checks can tell a restored object
        // from a replacement.
        var child = Required(root.Transform.Find("child")).SceneObject;
        var leaf = Required(child.Transform.Find("leaf")).SceneObject;
        var childProbe = Required(child.GetComponent<Probe>());
        // The lines from here change the tree in several ways: a field, flags, a place, a
        // destroyed child and component, and an added component and child.
        childProbe.Label = "changed";
        childProbe.Enabled = false;
        child.Transform.LocalPosition = new Vector3(9, 9, 9);
        child.SetActive(false);
        SceneObject.Destroy(leaf);
        SceneObject.Destroy(Required(root.GetComponent<Probe>()));
        root.AddComponent<BoxCollider>();
        new SceneObject("extra", root.Transform);
        // The leaf and the root's probe are destroyed in this step, before the root is, so the
        // pool must restore parts that went earlier than the tree itself.
        host.Step();
        SceneObject.Destroy(root);
        host.Step();

        var again = pool.Clone(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        Assert.Same(root, again);
        // "extra", added in play, is no longer under the root.
        Assert.Equal(new[] { "child" }, again.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Same(leaf, Required(child.Transform.Find("leaf")).SceneObject);
        Assert.False(leaf.IsDestroyed);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // The builder set this label, so a field goes back to its built value and not to the
        // default of its class.
        Assert.Equal("child", childProbe.Label);
        Assert.True(childProbe.IsActiveAndEnabled);
        // This is the builder's probe, destroyed in play and now back; the collider added in play
        // is gone.
        Assert.Single(again.Components);
        Assert.True(Required(again.GetComponent<Probe>()).IsActiveAndEnabled);
        Assert.True(Required(child.GetComponent<BoxCollider>()).IsInWorld);
        Assert.Equal(1, again.Incarnation);
    }

    [Fact]
    public void A_pool_that_does_not_keep_builds_every_clone_new()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        // Set before the first clone; the same destroy and step would otherwise make the tree free
        // for reuse.
        pool.Keeps = false;
        var template = Tree();
        var first = pool.Clone(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        SceneObject.Destroy(first);
        host.Step();
        Assert.NotSame(first, pool.Clone(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, pool.Reused);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_its_builders_pose_there_and_comes_back_under_the_next_parent_as_a_new_one_does()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        var template = new Template("posed", () =>
        {
            var root = BuildTree();
            // A pose set by the builder on the root itself, which this overload of Clone must
            // keep, as it is given only a parent.
            root.Transform.LocalPosition = new Vector3(0, 4, 0);
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            return root;
        });
        var shelf = new SceneObject("shelf");
        shelf.Transform.Position = new Vector3(10, 0, 0);
        var first = pool.Clone(template, shelf.Transform);
        // The builder's pose is local to the parent: (10, 0, 0) + (0, 4, 0) = (10, 4, 0).
        Assert.Equal((new Vector3(0, 4, 0), new Vector3(10, 4, 0)), (first.Transform.LocalPosition, first.Transform.Position));
        host.Step();
        var fresh = Lifecycle();
        // A change made in play, which must not show when the tree returns.
        first.Transform.LocalPosition = new Vector3(7, 7, 7);
        // Its parent goes (a scene unloading takes its objects so), and the tree with it: it is kept.
        SceneObject.Destroy(shelf);
        host.Step();
        // Cleared only after the destruction has run, so the journal below holds just the hooks of
        // the second life.
        journal.Clear();

        var other = new SceneObject("other shelf");
        other.Transform.Position = new Vector3(0, 0, -5);
        var again = pool.Clone(template, other.Transform);
        host.Step();
        Assert.Same(first, again);
        Assert.Same(other.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(0, 4, 0), again.Transform.LocalPosition);
        // The new parent's place counts, not the old one's: (0, 0, -5) + (0, 4, 0).
        Assert.Equal(new Vector3(0, 4, -5), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(fresh, Lifecycle());
        Assert.Equal((1, 1), (pool.Built, pool.Reused));
    }

    /// <summary>A root with a probe, and a parentless object with a probe made before it and one after it.</summary>
    Template Forest() => new("forest", () =>
    {
        // Made without a parent, so it becomes a root of the scene and is not reached through the
        // object the builder returns.
        new SceneObject("before").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "before"; });
        var root = BuildTree();
        new SceneObject("after").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "after"; });
        return root;
    });

    /// <summary>
    /// The order is the scene's own, which lets the tests check where an object stands among the
    /// roots.
    /// </summary>
    List<string> RootNames() => host.Engine.Scenes.Active.Roots.Select(r => r.Name).ToList();

    [Fact]
    public void A_tree_comes_back_with_the_loose_objects_its_builder_made_in_their_order_once_all_of_them_are_gone()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        var template = Forest();
        var first = pool.Clone(template);
        host.Step();
        Assert.Equal(new[] { "before", "root", "after" }, RootNames());
        var fresh = Lifecycle();
        // ToList fixes the selection now; a lazy query would run again later, against roots that
        // have changed.
        var loose = host.Engine.Scenes.Active.Roots.Where(r => r != first).ToList();

        // The root alone goes: the tree is not free while a loose object of it still stands in the scene.
        SceneObject.Destroy(first);
        host.Step();
        Assert.Equal(0, pool.Waiting);
        foreach (var o in loose) SceneObject.Destroy(o);
        host.Step();
        Assert.Equal(1, pool.Waiting);

        journal.Clear();
        var again = pool.Clone(template);
        host.Step();
        Assert.Same(first, again);
        Assert.Equal(new[] { "before", "root", "after" }, RootNames());
        // The loose objects are the same instances in the same order, not new ones with the same
        // names.
        Assert.Equal(loose, host.Engine.Scenes.Active.Roots.Where(r => r != again));
        Assert.Equal(fresh, Lifecycle());
        Assert.Equal((1, 1), (pool.Built, pool.Reused));
    }

    [Fact]
    public void A_clone_left_for_the_switch_takes_the_tree_the_old_scene_held_and_stands_where_it_was_asked_for()
    {
        var pool = host.Engine.GetService<TemplatePool>();
        var template = Forest();
        host.Engine.Scenes.Register("scene", () =>
        {
            new SceneObject("first");
            // While this builder runs on a second load, the old scene still holds the tree, so
            // cloning at once would need another one built. The clone waits for the switch but
            // keeps its place between "first" and "last".
            host.Engine.Scenes.CloneAtSwitch(pool, template);
            new SceneObject("last");
        });
        host.Engine.Scenes.Load("scene");
        host.Step(2);
        var root = host.Engine.Scenes.Active.Roots.Single(r => r.Name == "root");
        var order = new[] { "first", "before", "root", "after", "last" };
        Assert.Equal(order, RootNames());
        var fresh = Lifecycle();
        journal.Clear();

        // The same scene again, so the only tree of this template is in the scene about to be
        // replaced.
        host.Engine.Scenes.Load("scene");
        host.Step(2);
        Assert.Equal(order, RootNames());
        Assert.Same(root, host.Engine.Scenes.Active.Roots.Single(r => r.Name == "root"));
        // The old scene's tree went (its hooks ran), then came back for the new one as a fresh one comes.
        var again = Lifecycle();
        // The journal holds the old tree's destroy hooks first. From the first Awake on it must
        // match the first load hook for hook.
        Assert.Equal(fresh, again.SkipWhile(h => !h.EndsWith("Awake")));
        Assert.Contains("root.OnDestroy", again.TakeWhile(h => !h.EndsWith("Awake")));
        // One build for two loads shows that the second scene took over the first one's tree.
        Assert.Equal((1, 1), (pool.Built, pool.Reused));
        // Outside a scene's builder there is no coming switch to leave the clone for, and the call
        // throws.
        Assert.Throws<InvalidOperationException>(() => host.Engine.Scenes.CloneAtSwitch(pool, template));
    }
}
