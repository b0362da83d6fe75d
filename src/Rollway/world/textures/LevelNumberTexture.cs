using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>The picture of a level number: big bold slanted digits with a glow whose colour changes from level to level.</summary>
public static class LevelNumberTexture
{
    public const int Width = 256, Height = 128;

    public static Texture2D Make(int level)
    {
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level));
        var c = new TexCanvas(Width, Height);
        float hue = Paint.Frac(0.55f + level * 0.13f);
        var glow = Paint.Hsv(hue, 0.85f, 1f);
        var core = Paint.Hsv(hue, 0.12f, 1f);
        SegmentFont.Draw(c, level.ToString(System.Globalization.CultureInfo.InvariantCulture), Width * 0.5f, Height * 0.5f, Height * 0.66f, core, glow);
        var t = c.ToTexture($"level {level}");
        t.Wrap = TextureWrap.Clamp;
        return t;
    }
}
