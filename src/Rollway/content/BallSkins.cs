using Rollway.Engine;
using Rollway.World.Textures;

namespace Rollway.Content;

/// <summary>The balls the shop offers, in shop order; index 0 is the ball every player starts with.</summary>
public static class BallSkins
{
    public static readonly IReadOnlyList<BallSkinLook> All =
    [
        new("Classic", GameTextures.BallPath(0), Color.White, Glossiness: 0.9f, Emission: 0f),
        new("Football", GameTextures.BallPath(1), Color.White, Glossiness: 0.45f, Emission: 0f),
        new("Hoops", GameTextures.BallPath(2), Color.White, Glossiness: 0.25f, Emission: 0f),
        new("Planet", GameTextures.BallPath(3), Color.White, Glossiness: 0.5f, Emission: 0.1f),
        new("Lava", GameTextures.BallPath(4), Color.White, Glossiness: 0.3f, Emission: 0.85f),
        new("Neon Grid", GameTextures.BallPath(5), Color.White, Glossiness: 0.8f, Emission: 0.9f),
        new("Marble", GameTextures.BallPath(6), Color.White, Glossiness: 0.95f, Emission: 0f),
        new("Checkers", GameTextures.BallPath(7), Color.White, Glossiness: 0.7f, Emission: 0f),
        new("Gold", GameTextures.BallPath(8), new Color(1f, 0.97f, 0.9f), Glossiness: 1f, Emission: 0f, Metallic: 1f),
    ];

    /// <summary>The skin at an index; an index out of range (say, from an old save) gives the first skin.</summary>
    public static BallSkinLook Get(int index) => (uint)index < (uint)All.Count ? All[index] : All[0];
}
