using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Scrolls the main texture of its object's own material, one texture width per second at speed 1.</summary>
public class OffsetTexture : Behaviour
{
    static readonly int MainTextureSt = Shader.PropertyToID(Material.MainTextureName + "_ST");

    public float speed = 1;
    internal Material? mat;
    Vector2 scale;

    protected override void Start()
    {
        mat = GetComponent<MeshRenderer>()?.Material;
        if (mat != null) scale = mat.MainTextureScale;
    }

    protected override void Update()
    {
        if (mat == null) return;
        // The offset is written straight to the scale-and-offset input: the named setter builds its input name anew each call.
        float t = (float)(GameTime.GameSeconds * speed % 1.0);
        mat.SetVector(MainTextureSt, new Vector4(scale.X, scale.Y, t, 0));
    }
}
