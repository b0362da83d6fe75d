/*
 * Gives the tunnel tests a host, a scaled object and a Vortube2 that has already run one frame
 * when the constructor returns. Settings that the first build must see therefore go into the setup
 * callback, and later changes go through the tunnel itself.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Testing;
using Rollway.World;

namespace Rollway.Tests.World;

/// <summary>A headless host with one tunnel object (mesh renderer and renderer component), built by its first frame.</summary>
sealed class TunnelFixture : IDisposable
{
    public readonly HeadlessHost Host = new(new MemoryStore());

    public void Dispose() => Host.Dispose();
    public readonly SceneObject Object;
    readonly MeshRenderer? renderer;
    public readonly Vortube2 Tunnel;

    public TunnelFixture(Action<Vortube2>? setup = null, float lengthScale = 950f, bool withRenderer = true)
    {
        Object = new SceneObject("Tunnel");
        Object.Transform.LocalScale = new Vector3(10, 10, lengthScale);
        if (withRenderer) renderer = Object.AddComponent<MeshRenderer>();
        Tunnel = Object.AddComponent<Vortube2>(setup);
        Host.Step();
    }

    /// <summary>
    /// Throws for a fixture made without a renderer, and so does Mesh.
    /// </summary>
    public MeshRenderer Renderer => renderer ?? throw new InvalidOperationException("this tunnel was made without a mesh renderer");
    public Mesh Mesh => Renderer.Mesh.Wired();
    /// <summary>
    /// Looked up on each access, so it follows the tunnel when a setting switches the material.
    /// </summary>
    public Material Tube => Tunnel.tunnelMat.Wired();
    public Material Cap => Tunnel.tunnelCapMat.Wired();
}
