using Rollway.Content;
using Rollway.World.Textures;

namespace Rollway.Tests.Textures;

public class BallSkinsTests
{
    [Fact]
    public void NineSkinsWithTheirOwnNamesAndTextures()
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

    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    public void AnIndexOutOfRangeGivesTheFirstSkin(int index) => Assert.Same(BallSkins.All[0], BallSkins.Get(index));
}
