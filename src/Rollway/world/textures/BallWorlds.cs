using System.Numerics;

namespace Rollway.World.Textures;

/// <summary>The ball skins that are little worlds of their own: planet, lava, neon grid, marble and engraved gold.</summary>
public static class BallWorlds
{
    static readonly Vector4[] LandRamp =
    [
        Paint.Rgb(0xC9B27A), Paint.Rgb(0x4E8A34), Paint.Rgb(0x2F6B2A), Paint.Rgb(0x6F7A3A), Paint.Rgb(0x7A6650), Paint.Rgb(0xE8E6E2),
    ];

    /// <summary>An earth-like planet: deep and shallow seas, green and dry land rising to peaks, ice caps and thin clouds.</summary>
    public static Vector4 Planet(Vector3 p)
    {
        float height = SphereNoise.Fbm(p, 1.2f, 6, 311) - 0.02f;
        float polar = MathF.Abs(p.Y) + 0.06f * SphereNoise.Noise(p * 5f, 312);
        Vector4 col;
        if (height < 0f)
            col = Vector4.Lerp(Paint.Rgb(0x0B2A66), Paint.Rgb(0x1F7BC2), Paint.Smooth(-0.3f, 0f, height));
        else
        {
            float dry = Paint.Smooth(-0.1f, 0.3f, SphereNoise.Fbm(p, 2.5f, 3, 313)) * (1f - Paint.Smooth(0.5f, 0.8f, polar));
            col = Paint.Ramp(LandRamp, Math.Clamp(0.15f + height * 2.2f, 0f, 1f));
            col = Vector4.Lerp(col, Paint.Rgb(0xC8A46A), dry * 0.7f);
        }
        col = Vector4.Lerp(col, Paint.Rgb(0xF3F8FF), Paint.Smooth(0.94f, 0.965f, polar));
        float cloud = Paint.Smooth(0.1f, 0.45f, SphereNoise.Fbm(p + new Vector3(0f, 0f, 3f), 2.2f, 5, 314));
        return Vector4.Lerp(col, Vector4.One, cloud * 0.75f);
    }

    static readonly Vector4[] LavaGlow = [Paint.Rgb(0x5A0A00), Paint.Rgb(0xC42A04), Paint.Rgb(0xFF7A12), Paint.Rgb(0xFFD75A), Paint.Rgb(0xFFF6C8)];

    /// <summary>Lava: dark cooled crust in plates split by glowing orange-yellow cracks that widen and brighten in places.</summary>
    public static Vector4 Lava(Vector3 p)
    {
        var warped = p + 0.12f * new Vector3(SphereNoise.Noise(p * 3f, 321), SphereNoise.Noise(p * 3f, 322), SphereNoise.Noise(p * 3f, 323));
        var cell = SphereNoise.Cells(warped, 3.2f, 324);
        float heat = 0.5f + SphereNoise.Fbm(p, 2f, 3, 325);
        float width = 0.05f + 0.08f * heat;
        float crack = MathF.Exp(-MathF.Pow(cell.Edge / width, 2f));
        var crust = Paint.Shade(Paint.Rgb(0x2A1E1A), 0.7f + 0.5f * (0.5f + SphereNoise.Fbm(p, 8f, 3, 326)));
        // The crust itself glows dull red where it is thin.
        crust = Vector4.Lerp(crust, Paint.Rgb(0x6A1404), Paint.Smooth(0.55f, 0.95f, heat) * Paint.Smooth(0.35f, 0.05f, cell.Edge));
        return Vector4.Lerp(crust, Paint.Ramp(LavaGlow, crack * (0.6f + 0.4f * heat)), Paint.Smooth(0.08f, 0.5f, crack));
    }

    /// <summary>A neon grid: glowing cyan meridians and magenta parallels on a deep blue-black ball, a bright ring at each pole.</summary>
    public static Vector4 NeonGrid(Vector3 p)
    {
        float lon = MathF.Atan2(p.Z, p.X), lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
        const float MeridianStep = MathF.Tau / 12f, ParallelStep = MathF.PI / 6f;
        float dm = MathF.Abs(lon / MeridianStep - MathF.Round(lon / MeridianStep)) * MeridianStep * MathF.Cos(lat);
        float dp = MathF.Abs(lat / ParallelStep - MathF.Round(lat / ParallelStep)) * ParallelStep;
        // Meridians crowd near the poles; let them fade out behind the polar ring.
        float meridianFade = 1f - Paint.Smooth(1.2f, 1.35f, MathF.Abs(lat));
        var col = Vector4.Lerp(Paint.Rgb(0x060A1E), Paint.Rgb(0x10163A), 0.5f + 0.5f * MathF.Sin(lat * 2f));
        var cyan = Paint.Rgb(0x2EF2FF);
        var magenta = Paint.Rgb(0xFF3FD2);
        col = Vector4.Lerp(col, cyan, MathF.Exp(-MathF.Pow(dm / 0.06f, 2f)) * 0.45f * meridianFade);
        col = Vector4.Lerp(col, magenta, MathF.Exp(-MathF.Pow(dp / 0.06f, 2f)) * 0.45f);
        col = Vector4.Lerp(col, Paint.Mix(cyan, Vector4.One, 0.5f), BallTextures.LineCover(dm, 0.045f) * meridianFade);
        return Vector4.Lerp(col, Paint.Mix(magenta, Vector4.One, 0.4f), BallTextures.LineCover(dp, 0.045f));
    }

    /// <summary>White marble with soft grey veins and a few fine gold threads.</summary>
    public static Vector4 Marble(Vector3 p)
    {
        float turb = SphereNoise.Fbm(p, 1.5f, 5, 331);
        float veins = MathF.Sin((p.X * 1.4f + p.Y * 2.3f + p.Z * 0.6f) * 3f + turb * 7f);
        float grey = MathF.Pow(1f - MathF.Abs(veins), 6f);
        float gold = MathF.Pow(1f - MathF.Abs(MathF.Sin((p.Z * 2f - p.X) * 2.5f + SphereNoise.Fbm(p, 2.5f, 4, 332) * 6f)), 28f);
        var col = Vector4.Lerp(Paint.Rgb(0xF4F1EC), Paint.Rgb(0xE2DDD6), 0.5f + SphereNoise.Fbm(p, 4f, 3, 333));
        col = Vector4.Lerp(col, Paint.Rgb(0x5E5E66), grey * 0.85f);
        return Vector4.Lerp(col, Paint.Rgb(0xD6A83E), gold * 0.9f);
    }

    /// <summary>Polished gold engraved with a lattice of crossing spiral grooves, a plain polished band round the middle.</summary>
    public static Vector4 Gold(Vector3 p)
    {
        float lon = MathF.Atan2(p.Z, p.X), lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
        // Two families of spirals (whole turns in longitude, so the lattice closes on itself) cross into diamonds.
        const int Turns = 10;
        float a = (Turns * lon + 14f * lat) / MathF.Tau, b = (Turns * lon - 14f * lat) / MathF.Tau;
        float spacing = MathF.Tau / 14f / 2f;
        float da = MathF.Abs(a - MathF.Round(a)) * spacing, db = MathF.Abs(b - MathF.Round(b)) * spacing;
        float sheen = 0.5f + 0.5f * SphereNoise.Fbm(p, 2.5f, 3, 342);
        var col = Vector4.Lerp(Paint.Rgb(0xB8862A), Paint.Rgb(0xF2CD63), sheen);
        float band = MathF.Abs(lat);
        var dark = Paint.Rgb(0x5E3F0E);
        var bright = Paint.Rgb(0xFFF0B0);
        if (band < 0.16f)
        {
            col = Vector4.Lerp(col, bright, 0.25f);
            return Vector4.Lerp(col, dark, BallTextures.LineCover(band - 0.13f, 0.035f));
        }
        float groove = MathF.Max(BallTextures.LineCover(da, 0.03f), BallTextures.LineCover(db, 0.03f));
        // A bright lip beside each groove, as light catches the cut edge.
        float lip = MathF.Max(BallTextures.LineCover(da - 0.03f, 0.02f), BallTextures.LineCover(db - 0.03f, 0.02f));
        col = Vector4.Lerp(col, bright, lip * 0.5f);
        return Vector4.Lerp(col, dark, groove * 0.85f);
    }
}
