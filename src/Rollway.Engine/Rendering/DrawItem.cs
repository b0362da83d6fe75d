using System.Numerics;

namespace Rollway.Engine;

/// <summary>One draw: a sub-mesh of a mesh with a material and a world transform.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 World;
    public int Queue;

    /// <summary>Squared distance from the camera to the centre of the mesh's bounds.</summary>
    public float Distance;

    /// <summary>Drawn into the reduced-resolution target (see <see cref="MeshRenderer.ReducedResolution"/>).</summary>
    public bool Reduced;
}
