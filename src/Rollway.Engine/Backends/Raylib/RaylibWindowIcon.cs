using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Gives the open window its icon, in every size the desktop may pick from.</summary>
static unsafe class RaylibWindowIcon
{
    public static void Set(IReadOnlyList<Texture2D> icons)
    {
        if (icons == null || icons.Count == 0) return;
        // Raylib wants top row first; the textures keep row 0 at the bottom. The window system copies the pixels.
        var buffers = new Color32[icons.Count][];
        for (int k = 0; k < icons.Count; k++)
        {
            var t = icons[k];
            var flipped = new Color32[t.Pixels.Length];
            for (int y = 0; y < t.Height; y++)
                Array.Copy(t.Pixels, y * t.Width, flipped, (t.Height - 1 - y) * t.Width, t.Width);
            buffers[k] = flipped;
        }
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Rl.Image[icons.Count];
        try
        {
            for (int k = 0; k < icons.Count; k++)
            {
                handles[k] = System.Runtime.InteropServices.GCHandle.Alloc(buffers[k], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[k] = new Rl.Image
                {
                    Data = (void*)handles[k].AddrOfPinnedObject(), Width = icons[k].Width, Height = icons[k].Height,
                    Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Rl.Image* p = images) Rl.Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }
}
