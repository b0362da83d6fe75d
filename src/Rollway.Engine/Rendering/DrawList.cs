using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A frame's draws in the order they are drawn: opaque ones (queue below 2500) first, by queue and then front to
/// back; then transparent ones by queue and then back to front. Equal draws keep the order in which they were added.
/// Sorting allocates nothing once the list has grown to the frame's size.
/// </summary>
public sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    ulong[] keys = new ulong[256];
    int[] order = new int[256];
    int count;

    public int Count => count;

    /// <summary>The i-th draw in drawing order (after <see cref="Sort"/>).</summary>
    public ref DrawItem this[int i] => ref items[order[i]];

    /// <summary>Index of the first transparent draw (after <see cref="Sort"/>); <see cref="Count"/> when there is none.</summary>
    public int FirstTransparent { get; private set; }

    /// <summary>Renderers left out as off screen since the last <see cref="Clear"/>.</summary>
    public int Culled { get; private set; }

    public void Clear()
    {
        count = 0;
        Culled = 0;
    }

    public void Add(in DrawItem item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
        }
        items[count++] = item;
    }

    /// <summary>Adds every sub-mesh of a renderer with its material, with the distance measured from <paramref name="eye"/>.</summary>
    public void Add(MeshRenderer renderer, Vector3 eye) => Add(renderer, eye, null);

    /// <summary>As <see cref="Add(MeshRenderer, Vector3)"/>, leaving out a renderer that <paramref name="cull"/> finds off screen; the number left out is counted in <see cref="Culled"/>.</summary>
    public void Add(MeshRenderer renderer, Vector3 eye, in ViewCull? cull)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var mats = renderer.SharedMaterials;
        var world = renderer.Transform.DrawnMatrix;
        if (cull is ViewCull view && !view.MayShow(mesh.Bounds, world))
        {
            Culled++;
            return;
        }
        float dist = Vector3.DistanceSquared(Vector3.Transform(mesh.Bounds.Center, world), eye);
        int n = Math.Min(mats.Length, mesh.SubMeshCount);
        for (int s = 0; s < n; s++)
        {
            var m = mats[s];
            if (m == null || m.IsDestroyed || mesh.GetIndexCount(s) == 0) continue;
            Add(new DrawItem { Mesh = mesh, SubMesh = s, Material = m, World = world, Queue = m.RenderQueue, Distance = dist });
        }
    }

    public void Sort()
    {
        if (count >= 1 << 18) throw new InvalidOperationException("more than 262,143 draws in one frame");
        int transparent = 0;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            bool t = RenderQueue.IsTransparent(it.Queue);
            if (t) transparent++;
            // 1 bit pass, 13 bits queue, 32 bits distance (flipped for back to front), 18 bits insertion order.
            ulong queue = (ulong)Math.Clamp(it.Queue, 0, 8191);
            uint d = BitConverter.SingleToUInt32Bits(float.IsNaN(it.Distance) ? 0f : Math.Max(it.Distance, 0f));
            if (t) d = ~d;
            keys[i] = (t ? 1UL << 63 : 0UL) | queue << 50 | (ulong)d << 18 | (ulong)(uint)i;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
        FirstTransparent = count - transparent;
    }
}
