/*
 * Checks how a DrawList orders draws and how it turns a renderer into draws. Most tests add bare
 * items whose material name is only a label; Order sorts the list and reads the labels back, so an
 * expected order can be written as plain strings. The position of an item and FirstTransparent are
 * read after a sort, and the last test feeds the list from a live MeshRenderer instead.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Rendering;

public class DrawListTests
{
    static readonly Shader Plain = Shader.FromSource("Test/Plain", "", _ => null);

    static DrawItem Item(string name, int queue, float distance) =>
        new() { Material = new Material(Plain) { Name = name }, Queue = queue, Distance = distance };

    static string[] Order(DrawList list)
    {
        list.Sort();
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Material.Name;
        return names;
    }

    [Fact]
    public void Opaque_front_to_back_then_transparent_by_queue_back_to_front()
    {
        var list = new DrawList();
        list.Add(Item("glass far", 3000, 90));
        list.Add(Item("rock far", 2000, 50));
        list.Add(Item("glass near", 3000, 4));
        list.Add(Item("tunnel", 2999, 1));
        list.Add(Item("rock near", 2000, 2));
        list.Add(Item("overlay", 4000, 500));
        list.Add(Item("sky", 1000, 900));
        list.Add(Item("cutout", 2450, 1));
        Assert.Equal(new[] { "sky", "rock near", "rock far", "cutout", "tunnel", "glass far", "glass near", "overlay" }, Order(list));
        // Queues 1000, 2000, 2000 and 2450 fill indices 0 to 3, so the tunnel at 2999 is the first
        // transparent draw. It also precedes the farther glass: queue outranks distance.
        Assert.Equal(4, list.FirstTransparent);
    }

    [Fact]
    public void Equal_draws_keep_the_order_they_were_added_in()
    {
        var list = new DrawList();
        for (int i = 0; i < 5; i++) list.Add(Item($"o{i}", 2000, 10));
        // The transparent half needs its own tie check, because turning the distance comparison
        // round must not turn equal items round too.
        for (int i = 0; i < 5; i++) list.Add(Item($"t{i}", 3000, 10));
        Assert.Equal(new[] { "o0", "o1", "o2", "o3", "o4", "t0", "t1", "t2", "t3", "t4" }, Order(list));
    }

    [Fact]
    public void It_grows_and_starts_afresh_each_frame()
    {
        var list = new DrawList();
        // Distances run from 1000 down to 1, the exact reverse of the order wanted.
        for (int i = 0; i < 1000; i++) list.Add(Item("x", 2000, 1000 - i));
        list.Sort();
        for (int i = 1; i < list.Count; i++) Assert.True(list[i - 1].Distance <= list[i].Distance);
        list.Clear();
        list.Add(Item("only", 3000, 1));
        Assert.Equal(new[] { "only" }, Order(list));
        Assert.Equal(0, list.FirstTransparent);
    }

    [Fact]
    public void Renderers_add_one_draw_a_sub_mesh_with_a_material()
    {
        using var host = new HeadlessHost();
        var mesh = Primitives.Cylinder();   // two sub-meshes
        var m = new Material(Plain);
        var obj = new SceneObject("r");
        obj.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        var r = obj.AddComponent<MeshRenderer>(x => { x.Mesh = mesh; x.SharedMaterials = new[] { m, null, m }; });
        host.Step();
        var list = new DrawList();
        list.Add(r, System.Numerics.Vector3.Zero);
        Assert.Equal(1, list.Count);   // sub-mesh 1 has no material, and there is no sub-mesh 2
        list.Sort();
        // Distance is squared: 10 units from the given eye point gives 100.
        Assert.Equal(100f, list[0].Distance, 3);
        // A destroyed material counts as none, so the same renderer now adds nothing.
        m.Destroy();
        list.Clear();
        list.Add(r, System.Numerics.Vector3.Zero);
        Assert.Equal(0, list.Count);
    }
}
