/*
 * Checks how SoundManager drives the audio device, by reading what the headless host's SilentAudio
 * recorded. The constructor adds the manager with two clips and steps the host once, so the music
 * voice is already the first record when a test body begins. The tests then call SoundManager and
 * look at clip, volume, loop flag and voice.
 */
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Menu;

public class SoundManagerTests : IDisposable
{
    readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();
    readonly SoundManager sounds;
    static AudioClip Clip(string name) => new(name, new float[4410]);

    public SoundManagerTests()
    {
        // The clips are set in the callback, ahead of the host's step, because the step is what
        // gets the music playing.
        sounds = new SceneObject("Sound").AddComponent<SoundManager>(s => { s.musicsGame = Clip("music"); s.soundCollectGem = Clip("gem"); });
        host.Step();
    }

    [Fact]
    public void Effects_sound_at_the_effects_volume_squared_times_their_own_and_overlap()
    {
        SoundManager.SoundVolume = 0.8f;
        // Clearing empties the record but leaves the music voice running, hence two records and
        // yet three playing voices below.
        host.SilentAudio.Clear();
        SoundManager.PlaySfx(Clip("click"));
        SoundManager.PlaySfx(sounds.soundCollectGem, 0.35f);
        var played = host.SilentAudio.Record;
        Assert.Equal(2, played.Count);
        // 0.8 squared is 0.64; the second effect's own 0.35 brings it to 0.224.
        Assert.Equal(0.64f, played[0].Volume, 4);
        Assert.Equal(0.64f * 0.35f, played[1].Volume, 4);
        Assert.Equal(3, host.SilentAudio.PlayingCount); // the music and both effects
    }

    [Fact]
    public void Music_starts_looping_at_its_volume_and_a_new_clip_restarts_it()
    {
        var first = Assert.Single(host.SilentAudio.Record);
        Assert.Equal(("music", 0.5f, true), (first.Clip, first.Volume, first.Loop));
        SoundManager.PlayMusic(Clip("other"));
        Assert.Equal("other", host.SilentAudio.Record[^1].Clip);
        Assert.False(host.SilentAudio.IsPlaying(first.Voice));
        SoundManager.MusicVolume = 0f;
        Assert.Equal(0f, host.SilentAudio.VolumeOf(host.SilentAudio.Record[^1].Voice));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_disturbs_nothing()
    {
        int before = host.SilentAudio.Record.Count;
        // The cast picks the single-clip overload, as a bare null would also fit the list one.
        SoundManager.PlaySfx((AudioClip?)null);
        SoundManager.PlaySfx(null, 1f);
        SoundManager.PlaySfx(new List<AudioClip>());
        Assert.Equal(before, host.SilentAudio.Record.Count);
        Assert.True(host.SilentAudio.IsPlaying(host.SilentAudio.Record[0].Voice));
    }

    [Fact]
    public void Muting_the_music_keeps_the_track_running()
    {
        var music = host.SilentAudio.Record[0].Voice;
        sounds.PauseMusic(true);
        Assert.Equal(0f, host.SilentAudio.VolumeOf(music));
        sounds.PauseMusic(false);
        Assert.Equal(0.5f, host.SilentAudio.VolumeOf(music));
        Assert.True(host.SilentAudio.IsPlaying(music));
    }
}
