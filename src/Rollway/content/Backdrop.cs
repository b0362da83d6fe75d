using System.Numerics;
using Rollway.Engine;

namespace Rollway.Content;

/// <summary>The backdrop building: towers either side of the track, and the end point that moves it ahead of the ball.</summary>
public static class Backdrop
{
    /// <summary>Length of one building along the slope; two of them leapfrog.</summary>
    const float Span = 320f;

    /// <summary>Distance along the slope from one pair of towers to the next.</summary>
    const float Step = 26f;

    public static readonly Template Building = new("Building", () =>
    {
        // Placed with (45, 0, 0), so this object's own frame is the track frame: z down the slope, y out of it.
        var root = new SceneObject("Building");
        var rng = new RandomStream(5);
        // The towers never move apart: one mesh for the lot, a sub-mesh a material, so they go out in two draws.
        int count = 2 * (int)MathF.Ceiling(Span / Step);
        var cube = Primitives.SharedCube;
        var towers = new MeshCombiner(count * cube.VertexCount, count * cube.GetIndexCount(0));
        for (float z = 0; z < Span; z += Step)
        {
            foreach (int side in new[] { -1, 1 })
            {
                float w = 10f + (float)rng.NextDouble() * 8f, h = 30f + (float)rng.NextDouble() * 50f, d = 14f + (float)rng.NextDouble() * 8f;
                float x = side * (22f + (float)rng.NextDouble() * 14f);
                bool dark = rng.NextDouble() >= 0.7;
                var placement = Matrix4x4.CreateScale(w, h, d) * Matrix4x4.CreateTranslation(x, h / 2f - 30f, z + d / 2f);
                towers.Add(cube, placement, dark ? 1 : 0);
            }
        }
        var towersObject = new SceneObject("Towers", root.Transform);
        towersObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = towers.ToMesh("Towers");
            r.SharedMaterials = new[] { TrackLook.Building, TrackLook.BuildingDark };
            r.CastShadows = false;
            r.ReducedResolution = true; // seen only beyond the tunnel's wall: part of the background
        });
        var endPoint = new SceneObject("EndPoint", root.Transform);
        endPoint.Transform.LocalPosition = new Vector3(0, 10, Span - 110f);
        endPoint.AddComponent<BoxCollider>(c => { c.Size = new Vector3(120, 80, 2); c.IsTrigger = true; });
        endPoint.AddComponent<BuildingEndPoint>(b => b.parentBulding = root);
        return root;
    });
}
