using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>The level gate's arch and its number panel.</summary>
public static class LevelGate
{
    /// <summary>Pictures of the level numbers, 1 upwards, shared by every gate.</summary>
    public static Texture2D[] NumberPictures
    {
        get
        {
            if (pictures != null) return pictures;
            var list = new List<Texture2D>();
            for (int n = 1; n <= Waves.Count; n++)
            {
                var t = Resources.LoadTexture($"Textures/level/{n}");
                if (t != null) list.Add(t);
            }
            return pictures = list.ToArray();
        }
    }

    static Texture2D[]? pictures;
    static Material? panel;

    static Material Panel => panel ??= MakePanel();

    static Material MakePanel()
    {
        var m = TrackLook.Make(Color.White, emission: 1f, transparent: true);
        return m;
    }

    public static void Build(PieceBuilder p, float z)
    {
        // The arch stands tall enough that the camera, riding 3.2 above the ball, passes well under its top bar and
        // the number over it: they slide off the top of the view instead of sweeping across it as a slab.
        var arch = p.Add("Arch", new Vector3(0, 0, z));
        Bar(arch, new Vector3(-2.6f, 2.4f, 0), new Vector3(0.35f, 4.8f, 0.35f), TrackLook.GateGlow);
        Bar(arch, new Vector3(2.6f, 2.4f, 0), new Vector3(0.35f, 4.8f, 0.35f), TrackLook.GateGlow);
        Bar(arch, new Vector3(0, 4.95f, 0), new Vector3(5.55f, 0.3f, 0.3f), TrackLook.GateGlow);
        var sign = new SceneObject("Number", arch.Transform);
        sign.Transform.LocalPosition = new Vector3(0, 6.5f, 0);
        // The panel faces back up the track, towards the coming ball.
        sign.Transform.LocalRotation = Mathf.Euler(0, 180, 0);
        sign.Transform.LocalScale = new Vector3(2.4f, 2.4f, 0.05f);
        var renderer = sign.AddComponent(new MeshRenderer { Mesh = Primitives.SharedCube, SharedMaterial = Panel });
        p.Root.AddComponent(new NextLevelPath { textMesh = renderer, levelTxts = NumberPictures });
    }

    static void Bar(SceneObject parent, Vector3 at, Vector3 size, Material m)
    {
        var b = new SceneObject("Bar", parent.Transform);
        b.Transform.LocalPosition = at;
        b.Transform.LocalScale = size;
        b.AddComponent(new MeshRenderer { Mesh = Primitives.SharedCube, SharedMaterial = m });
    }
}
