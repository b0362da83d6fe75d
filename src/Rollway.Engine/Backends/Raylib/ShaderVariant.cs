using System.Numerics;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>A compiled variant of a shader: the GL program, where its inputs are, and what was last uploaded to it.</summary>
internal sealed class ShaderVariant
{
    internal struct Binding
    {
        public int Id, Location, Slot;
        public UniformType Type;
        public Vector4 Default;
        public string DefaultTexture;
    }

    public required Shader Shader;
    public required string Key;
    public Rl.Shader Program;
    public bool Valid;
    public Binding[] Bindings = Array.Empty<Binding>();
    public Binding[] Samplers = Array.Empty<Binding>();
    public int Bend = -1, CameraPos = -1, CameraForward = -1, LightDir = -1, LightColor = -1, Ambient = -1, FogColor = -1, Fog = -1, Time = -1, Screen = -1;

    /// <summary>Frame in which the scene-wide inputs were last uploaded.</summary>
    public int Frame = -1;
    public Material? LastMaterial;
    public int LastVersion = -1;
}
