using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>Hands the synthesized clips to the scene's sound components.</summary>
public static class GameSounds
{
    public static void Assign(SoundManager s)
    {
        // Without a sound device the music would never be heard: it is not made at all.
        s.musicsGame = Audio.Backend.HasDevice ? SoundBank.Music : null;
        s.soundBallExplosion = SoundBank.BallExplosion;
        s.soundClick = SoundBank.Click;
        s.soundRewarded = SoundBank.Rewarded;
        s.soundUnlockBall = SoundBank.UnlockBall;
        s.soundPickBall = SoundBank.PickBall;
        s.soundNoEnoughGem = SoundBank.NoEnoughGem;
        s.soundBuyItem = SoundBank.BuyItem;
        s.soundNextLevel = SoundBank.NextLevel;
        s.soundCollectGem = SoundBank.CollectGem;
    }
}
