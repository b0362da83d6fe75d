/*
 * Turns each icon texture into a top-row-first pixel array, pins the arrays and passes raylib one
 * list of images pointing into them in a single call.
 */
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Gives the open window its icon, in every size the desktop may pick from.</summary>
static unsafe class RaylibWindowIcon
{
    public static void Set(IReadOnlyList<Texture2D> icons)
    {
        if (icons == null || icons.Count == 0) return;
        // The window system copies the pixels.
        var buffers = new Color32[icons.Count][];
        for (int k = 0; k < icons.Count; k++) buffers[k] = RaylibImages.TopRowFirst(icons[k]);
        var handles = new GCHandle[icons.Count];
        var images = new Rl.Image[icons.Count];
        try
        {
            for (int k = 0; k < icons.Count; k++)
            {
                // Images hold raw addresses, so the collector must not move the arrays until the
                // call returns.
                handles[k] = GCHandle.Alloc(buffers[k], GCHandleType.Pinned);
                images[k] = RaylibImages.Over((Color32*)handles[k].AddrOfPinnedObject(), icons[k].Width, icons[k].Height);
            }
            fixed (Rl.Image* p = images) Rl.Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            // If pinning fails partway, later handles are still unallocated, and freeing those
            // would throw.
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }
}
