using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>Tunnel layers of light on darkness: the starfield, the prismatic bands and the two light patterns.</summary>
public static class SpaceTextures
{
    const int Size = 256;

    static readonly Vector4[] StarColours =
    [
        Paint.Rgb(0xFFFFFF), Paint.Rgb(0xC4D8FF), Paint.Rgb(0xA8C4FF), Paint.Rgb(0xFFF2C8),
        Paint.Rgb(0xFFD49A), Paint.Rgb(0xFFB08A), Paint.Rgb(0xBFF4FF),
    ];

    /// <summary>Black space (transparent) with violet nebulae and stars of several sizes and colours, the largest with spikes.</summary>
    public static Texture2D Starfield()
    {
        var c = new TexCanvas(Size, Size);
        // Violet and magenta nebulae, strong enough to colour a look that lays the stars over clouds (MysticTravel).
        var purple = Paint.Rgb(0x7040E0);
        var teal = Paint.Rgb(0xC048D8);
        c.Fill((u, v) =>
        {
            float mask = Paint.Smooth(-0.05f, 0.4f, TileNoise.Fbm(u, v, 2, 2, 3, 11));
            float cloud = 0.5f + 0.5f * TileNoise.Fbm(u, v, 4, 4, 4, 12);
            var tint = Paint.Mix(purple, teal, 0.5f + TileNoise.Fbm(u, v, 3, 3, 2, 13));
            return Paint.WithAlpha(tint, 0.7f * mask * cloud * cloud);
        });

        var rng = new RandomStream(0x5747);
        Vector4 StarColour(RandomStream r) => StarColours[r.Range(0, StarColours.Length)];
        for (int i = 0; i < 4; i++)
            c.Glow(rng.Range(0f, Size), rng.Range(0f, Size), rng.Range(14f, 26f), i % 2 == 0 ? purple : teal, 0.3f);
        for (int i = 0; i < 520; i++)
            c.Glow(rng.Range(0f, Size), rng.Range(0f, Size), rng.Range(0.6f, 0.85f), StarColour(rng), rng.Range(0.35f, 0.9f));
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(0f, Size), y = rng.Range(0f, Size);
            var col = StarColour(rng);
            c.Glow(x, y, rng.Range(1.0f, 1.4f), col);
            c.Glow(x, y, 3.5f, col, 0.22f);
        }
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(0f, Size), y = rng.Range(0f, Size), len = rng.Range(9f, 16f);
            var col = StarColour(rng);
            c.Glow(x, y, 7f, col, 0.35f);
            c.GlowLine(x - len, y, x + len, y, 0.8f, col, 0.65f);
            c.GlowLine(x, y - len, x, y + len, 0.8f, col, 0.65f);
            c.Glow(x, y, 2.0f, Vector4.One);
        }
        return c.ToTexture("starfield");
    }

    /// <summary>Molten crimson-to-amber bands that swirl around each other, crossed by thin films shining in every colour.</summary>
    public static Texture2D Chromatic()
    {
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float wx = TileNoise.Fbm(u, v, 2, 2, 3, 21), wy = TileNoise.Fbm(u, v, 2, 2, 3, 22);
            float swirl = MathF.Sin(MathF.Tau * (2f * u + 0.8f * wy)) * 0.25f + MathF.Sin(MathF.Tau * (v + 0.8f * wx)) * 0.25f;
            float flow = u + 2f * v + 1.1f * wx + swirl;
            float bands = Paint.Tri(flow * 3f);
            float sheen = MathF.Pow(Paint.Tri(flow * 6f + 0.25f), 10f);
            // A molten swirl from deep crimson to amber, crossed by thin films that shine in every colour: under the
            // fire layers it reads as magma, alone on white as a chromatic sheen.
            var molten = Paint.Hsv(0.965f + 0.1f * bands, 0.92f, 0.28f + 0.5f * bands * bands);
            var film = Paint.Hsv(flow * 2f, 0.55f, 1f);
            return Vector4.Lerp(molten, film, 0.85f * sheen);
        });
        return c.ToTexture("chromatic");
    }

    /// <summary>Rows of round amber lamps on darkness (transparent), each with a glow; a few dimmed.</summary>
    public static Texture2D Lights1()
    {
        var c = new TexCanvas(Size, Size);
        var amber = Paint.Rgb(0xFFA22E);
        var core = Paint.Rgb(0xFFF1C2);
        var rail = Paint.Rgb(0x5A3208, 0.55f);
        var rng = new RandomStream(0x1161);
        const int Step = 32;
        for (int row = 0; row < Size / Step; row++)
        {
            float y = row * Step + Step * 0.5f;
            c.Line(0, y, Size, y, 2.0f, rail);
            float shift = (row % 2) * Step * 0.5f;
            for (int col = 0; col < Size / Step; col++)
            {
                float x = col * Step + Step * 0.5f + shift;
                float power = rng.Chance(0.2f) ? rng.Range(0.25f, 0.45f) : rng.Range(0.85f, 1f);
                c.Glow(x, y, 12f, amber, 0.35f * power);
                c.Glow(x, y, 5.5f, amber, 0.9f * power);
                c.Disc(x, y, 3.2f, Paint.WithAlpha(Vector4.Lerp(amber, core, power), 1f));
            }
        }
        return c.ToTexture("lights1");
    }

    /// <summary>Dashed neon tubes in magenta with thin cyan strips between them, glowing on darkness (transparent).</summary>
    public static Texture2D Lights2()
    {
        var c = new TexCanvas(Size, Size);
        var magenta = Paint.Rgb(0xFF2FB4);
        var pink = Paint.Rgb(0xFFD0F0);
        var cyan = Paint.Rgb(0x34E8FF);
        var rng = new RandomStream(0x1162);
        const int Strips = 4;
        for (int s = 0; s < Strips; s++)
        {
            float y = s * (Size / Strips) + 20f;
            DashedTube(c, rng, y, 36, 96, 10, 26, (x0, x1) =>
            {
                c.GlowLine(x0, y, x1, y, 11f, magenta, 0.35f);
                c.GlowLine(x0, y, x1, y, 4f, magenta, 0.9f);
                c.Line(x0, y, x1, y, 3f, pink);
            });
            float y2 = y + Size / Strips * 0.5f + rng.Range(-4f, 4f);
            DashedTube(c, rng, y2, 10, 28, 8, 20, (x0, x1) =>
            {
                c.GlowLine(x0, y2, x1, y2, 3.5f, cyan, 0.7f);
                c.Line(x0, y2, x1, y2, 1.6f, Paint.Mix(cyan, Vector4.One, 0.5f));
            });
        }
        return c.ToTexture("lights2");
    }

    /// <summary>Lays dashes around the full width, the last one kept short of the first so the pattern wraps cleanly.</summary>
    static void DashedTube(TexCanvas c, RandomStream rng, float y, float minLen, float maxLen, float minGap, float maxGap, Action<float, float> dash)
    {
        float start = rng.Range(0f, Size), x = start;
        while (true)
        {
            float len = rng.Range(minLen, maxLen);
            float end = MathF.Min(x + len, start + Size - minGap);
            if (end - x < minLen * 0.5f) break;
            dash(x, end);
            x = end + rng.Range(minGap, maxGap);
        }
    }
}
