namespace Rollway.Engine;

/// <summary>A directional light: it shines along its object's forward axis with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? Main
    {
        get
        {
            var list = RenderRegistry.Current?.Lights;
            return list == null || list.Count == 0 ? null : list[0];
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current?.Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current?.Lights.Remove(this);
}
