using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Menu;

/// <summary>A scene without a sound manager (a test scene, a scene being unloaded): the sound calls the game makes do nothing.</summary>
public sealed class NoSoundManagerTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    [Fact]
    public void Clicks_effects_music_and_volumes_are_quiet_and_throw_nothing()
    {
        host.Step();
        Assert.Null(SoundManager.Instance);
        var clip = new AudioClip("click", new float[64]);
        SoundManager.Click();
        SoundManager.PlaySfx(clip);
        SoundManager.PlaySfx(clip, 0.5f);
        SoundManager.PlaySfx(new[] { clip });
        SoundManager.PlayMusic(clip);
        SoundManager.PlayMusic(clip, 0.5f);
        SoundManager.MusicVolume = 0.3f;
        SoundManager.SoundVolume = 0.3f;
        Assert.Equal((0f, 0f), (SoundManager.MusicVolume, SoundManager.SoundVolume));
        Assert.Empty(host.SilentAudio.Record);
    }
}
