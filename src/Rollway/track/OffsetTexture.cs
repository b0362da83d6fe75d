using System.Numerics;
using Rollway.Engine;

namespace Rollway;

/// <summary>Scrolls the main texture of its object's own material.</summary>
public class OffsetTexture : Behaviour
{
    public float speed = 1;
    internal Material mat;

    protected override void Start() => mat = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (mat == null) return;
        float t = (float)(GameTime.GameSeconds * speed % 1.0);
        mat.MainTextureOffset = new Vector2(t, 0);
    }
}
