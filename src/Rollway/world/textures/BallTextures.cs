using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>
/// The nine ball skins, each drawn on the sphere itself (a pattern of the 3D point under each pixel), so that the skin has
/// no seam in u and no pinch at the poles. Textures are 256×128: u around the ball, v from pole to pole.
/// </summary>
public static class BallTextures
{
    public const int Width = 256, Height = 128;

    /// <summary>One pixel of the texture as an angle on the ball, near the equator.</summary>
    const float Pixel = MathF.PI / Height;

    /// <summary>Makes skin number i (0..8).</summary>
    public static Texture2D Make(int i) => i switch
    {
        0 => Draw("balls/0", Classic),
        1 => Draw("balls/1", Football),
        2 => Draw("balls/2", Basketball),
        3 => Draw("balls/3", BallWorlds.Planet),
        4 => Draw("balls/4", BallWorlds.Lava),
        5 => Draw("balls/5", BallWorlds.NeonGrid),
        6 => Draw("balls/6", BallWorlds.Marble),
        7 => Draw("balls/7", Checker),
        8 => Draw("balls/8", BallWorlds.Gold),
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    static Texture2D Draw(string name, Func<Vector3, Vector4> skin)
    {
        var c = new TexCanvas(Width, Height);
        c.Fill((u, v) => skin(SphereNoise.Direction(u, v)));
        return c.ToTexture(name);
    }

    /// <summary>Coverage of a line whose centre is at angular distance d, for a line a given angle wide, soft over about a pixel.</summary>
    internal static float LineCover(float d, float width) => Math.Clamp((width * 0.5f - MathF.Abs(d)) / Pixel + 0.5f, 0f, 1f);

    /// <summary>Glossy white with a red band round the middle between two navy pinstripes.</summary>
    static Vector4 Classic(Vector3 p)
    {
        var white = Paint.Rgb(0xF1F2F6);
        var grey = Paint.Rgb(0xC9CCD6);
        var col = Vector4.Lerp(white, grey, Paint.Smooth(0.55f, 1f, MathF.Abs(p.Y)) * 0.6f);
        float lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
        col = Vector4.Lerp(col, Paint.Rgb(0xE3243B), LineCover(lat, 0.36f));
        col = Vector4.Lerp(col, Paint.Rgb(0x1C2A5A), LineCover(MathF.Abs(lat) - 0.27f, 0.07f));
        return col;
    }

    static readonly Vector3[] Pentagons = MakePentagonCentres();
    static readonly Vector3[] Hexagons = MakeHexagonCentres();

    // The 12 vertices of an icosahedron: where a football's pentagons sit.
    static Vector3[] MakePentagonCentres()
    {
        float phi = (1f + MathF.Sqrt(5f)) * 0.5f;
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                list.Add(Vector3.Normalize(new Vector3(0, a, b)));
                list.Add(Vector3.Normalize(new Vector3(a, b, 0)));
                list.Add(Vector3.Normalize(new Vector3(b, 0, a)));
            }
        return list.ToArray();
    }

    // The 20 vertices of a dodecahedron (the icosahedron's face centres): where the hexagons sit.
    static Vector3[] MakeHexagonCentres()
    {
        float phi = (1f + MathF.Sqrt(5f)) * 0.5f, inv = 1f / phi;
        var list = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -1f, 1f })
            {
                foreach (float c in new[] { -1f, 1f }) list.Add(Vector3.Normalize(new Vector3(a, b, c)));
                list.Add(Vector3.Normalize(new Vector3(0, a * phi, b * inv)));
                list.Add(Vector3.Normalize(new Vector3(a * inv, 0, b * phi)));
                list.Add(Vector3.Normalize(new Vector3(a * phi, b * inv, 0)));
            }
        return list.ToArray();
    }

    /// <summary>A football: twelve black pentagons among white hexagons, grey stitched seams between the patches.</summary>
    static Vector4 Football(Vector3 p)
    {
        float best = -2f, second = -2f;
        bool pentagon = false;
        // Pentagons are a touch smaller than hexagons on a real ball: give them a slightly smaller reach.
        foreach (var c in Pentagons)
        {
            float d = Vector3.Dot(p, c) - 0.012f;
            if (d > best) { second = best; best = d; pentagon = true; } else if (d > second) second = d;
        }
        foreach (var c in Hexagons)
        {
            float d = Vector3.Dot(p, c);
            if (d > best) { second = best; best = d; pentagon = false; } else if (d > second) second = d;
        }
        // Near a border the dot products differ by about the angle to it times the distance between centres (~0.4 rad).
        float toSeam = (best - second) / 0.75f;
        var col = pentagon ? Paint.Rgb(0x17181C) : Paint.Rgb(0xF5F5F2);
        return Vector4.Lerp(col, Paint.Rgb(0x6C6F78), LineCover(toSeam, 0.05f));
    }

    /// <summary>A basketball: pebbled orange leather with black seams (two great circles and two small circles).</summary>
    static Vector4 Basketball(Vector3 p)
    {
        var cell = SphereNoise.Cells(p, 22f, 301);
        float pebble = 0.88f + 0.22f * Paint.Smooth(0.05f, 0.35f, cell.Edge);
        var col = Paint.Shade(Paint.Rgb(0xE2661C), pebble * (0.95f + 0.1f * SphereNoise.Fbm(p, 3f, 2, 302)));
        float seam = MathF.Min(MathF.Abs(MathF.Asin(Math.Clamp(p.X, -1f, 1f))), MathF.Abs(MathF.Asin(Math.Clamp(p.Z, -1f, 1f))));
        // The two curved seams: circles round the x axis, 45 degrees from it.
        float curve = MathF.Abs(MathF.Acos(Math.Clamp(MathF.Abs(p.X), 0f, 1f)) - 0.75f);
        return Vector4.Lerp(col, Paint.Rgb(0x1A0E08), MathF.Max(LineCover(seam, 0.065f), LineCover(curve, 0.065f)));
    }

    /// <summary>A checkerboard of 8 by 4 squares in black and white, soft at the borders.</summary>
    static Vector4 Checker(Vector3 p)
    {
        // Turned by half a square so that no border lies on the texture's wrap line.
        float lon = MathF.Atan2(p.Z, p.X) + MathF.Tau / 16f, lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f));
        float cu = lon / (MathF.Tau / 8f), cv = lat / (MathF.PI / 4f);
        bool odd = (((int)MathF.Floor(cu) + (int)MathF.Floor(cv)) & 1) != 0;
        // Distance to the nearest border, in angle (a meridian's spacing shrinks with the cosine of latitude).
        float du = MathF.Abs(cu - MathF.Round(cu)) * (MathF.Tau / 8f) * MathF.Cos(lat);
        float dv = MathF.Abs(cv - MathF.Round(cv)) * (MathF.PI / 4f);
        float t = Math.Clamp(MathF.Min(du, dv) / Pixel + 0.5f, 0f, 1f) * 0.5f + 0.5f;
        var a = Paint.Rgb(0x141418);
        var b = Paint.Rgb(0xF4F4F4);
        return odd ? Vector4.Lerp(b, a, t) : Vector4.Lerp(a, b, t);
    }
}
