/*
 * Holds the list of ball skins to what drawing them needs: distinct names and textures, a maker
 * for each texture, and material values from 0 to 1. It also ties the direction a skin is painted
 * for to the sphere mesh's UVs, and checks the fallback for bad indices.
 */
using System.Numerics;
using Rollway.Content;
using Rollway.Engine;
using Rollway.World.Textures;

namespace Rollway.Tests.Textures;

public class BallSkinsTests
{
    [Fact]
    public void Nine_skins_with_their_own_names_and_textures()
    {
        Assert.Equal(GameTextures.BallSkinCount, BallSkins.All.Count);
        Assert.Equal(BallSkins.All.Count, BallSkins.All.Select(s => s.Name).Distinct().Count());
        Assert.Equal(BallSkins.All.Count, BallSkins.All.Select(s => s.TexturePath).Distinct().Count());
        foreach (var skin in BallSkins.All)
        {
            Assert.NotNull(GameTextures.MakerFor(skin.TexturePath));
            Assert.InRange(skin.Glossiness, 0f, 1f);
            Assert.InRange(skin.Emission, 0f, 1f);
            Assert.InRange(skin.Metallic, 0f, 1f);
        }
    }

    [Fact]
    public void Skins_are_drawn_for_the_engines_sphere_mapping()
    {
        // A skin pixel at (u, v) is painted for the point Direction(u, v); the ball mesh must put it at that point too.
        var sphere = Primitives.Sphere(radius: 1f);
        for (int i = 0; i < sphere.VertexCount; i++)
        {
            var d = SphereNoise.Direction(sphere.Uv[i].X, sphere.Uv[i].Y);
            // Compares directions, so 1e-4 is roughly an angle in radians, enough for float
            // rounding only.
            Assert.True(Vector3.Distance(d, Vector3.Normalize(sphere.Vertices[i])) < 1e-4f, $"vertex {i} at uv {sphere.Uv[i]}");
        }
    }

    /// <summary>
    /// Just below, just past and far past the nine entries; Assert.Same wants the list's own
    /// object.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    public void An_index_out_of_range_gives_the_first_skin(int index) => Assert.Same(BallSkins.All[0], BallSkins.Get(index));
}
