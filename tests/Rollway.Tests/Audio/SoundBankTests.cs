/*
 * Checks the sound bank's public face: properties and names lead to the same clips, unknown names
 * are refused, the music is made once, and a dump to WAV files loses nothing. The bank is static,
 * so clips and music made by one test remain for the others, and no test may count on starting
 * with an empty bank.
 */
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// The getters are wrapped in lambdas, so listing the cases does not fetch any clip; that
    /// happens inside the test.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Properties => new()
    {
        { "click", () => SoundBank.Click },
        { "ballExplosion", () => SoundBank.BallExplosion },
        { "collectGem", () => SoundBank.CollectGem },
        { "nextLevel", () => SoundBank.NextLevel },
        { "rewarded", () => SoundBank.Rewarded },
        { "unlockBall", () => SoundBank.UnlockBall },
        { "pickBall", () => SoundBank.PickBall },
        { "noEnoughGem", () => SoundBank.NoEnoughGem },
        { "buyItem", () => SoundBank.BuyItem },
        { "tunnelSwitch", () => SoundBank.TunnelSwitch },
        { "itemBoxCollect", () => SoundBank.ItemBoxCollect },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Property_and_name_give_the_same_clip(string name, Func<AudioClip> property)
    {
        // Compares references, so the bank must hand out one stored clip and not render a new one
        // per call.
        Assert.Same(property(), SoundBank.Get(name));
        Assert.Equal(name, property().Name);
    }

    [Fact]
    public void Unknown_name_is_refused_with_the_known_ones()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundBank.Get("clik"));
        // "clik" does not contain "click", so this match can only come from the listed names and
        // not from the echoed input.
        Assert.Contains("click", e.Message);
        Assert.False(SoundBank.TryGet("clik", out var clip));
        Assert.Null(clip);
    }

    [Fact]
    public async Task Music_is_made_once_and_served_by_name()
    {
        var task = SoundBank.MakeMusicAsync();
        // Asking again must return the very same task, or a second render would start.
        Assert.Same(task, SoundBank.MakeMusicAsync());
        Assert.Same(await task, SoundBank.Music);
        Assert.Same(SoundBank.Music, SoundBank.Get("music"));
        Assert.True(SoundBank.MusicReady);
    }

    [Fact]
    public void Dump_writes_every_clip_as_a_WAV_file_that_reads_back_the_same()
    {
        // Set ROLLWAY_SOUND_DUMP to a folder to keep the files and listen to them.
        string? keep = Environment.GetEnvironmentVariable("ROLLWAY_SOUND_DUMP");
        string folder = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "rollway-dump-" + Guid.NewGuid().ToString("N")) : keep;
        try
        {
            var paths = SoundBank.DumpAll(folder);
            // The extra one is the music, which EffectNames leaves out.
            Assert.Equal(SoundBank.EffectNames.Count + 1, paths.Count);
            foreach (var path in paths)
            {
                var back = WavReader.Read(path);
                // The name read back is the lookup key, so each file must lead back to its clip's
                // name in the bank.
                var clip = SoundBank.Get(back.Name);
                Assert.Equal(clip.Channels, back.Channels);
                Assert.Equal(clip.Samples, back.Samples);
            }
        }
        finally
        {
            // A folder chosen through the variable is kept; the temporary one is removed even when
            // an assertion fails.
            if (string.IsNullOrEmpty(keep)) Directory.Delete(folder, true);
        }
    }
}
