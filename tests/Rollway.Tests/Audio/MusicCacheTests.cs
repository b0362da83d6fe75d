/*
 * Exercises the music cache on a real folder: saving, loading, clearing out old versions, and
 * falling back to a render when the file is unusable or the folder cannot be written. The shared
 * render from the collection's fixture is the reference that loaded samples are compared with.
 * Each test works in its own temporary folder, made in the constructor and removed by Dispose.
 */
using Rollway.Engine;
using Rollway.Sound;
using Rollway.Testing;

namespace Rollway.Tests.Audio;

[Collection(MusicCollection.Name)]
public sealed class MusicCacheTests : IDisposable
{
    readonly AudioClip music;
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test a separate folder
    /// and no cache file leaks between them.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-cache-" + Guid.NewGuid().ToString("N"));

    public MusicCacheTests(MusicFixture f)
    {
        music = f.Music;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, true);

    string CachePath => Path.Combine(folder, MusicCache.FileName);

    [Fact]
    public void Saved_music_loads_back_sample_for_sample()
    {
        MusicCache.Save(folder, music);
        Assert.StartsWith($"music-v{MusicTrack.Version}-", MusicCache.FileName);
        // The cache file must be the folder's sole content, so a leftover temporary file would
        // fail here.
        Assert.Equal(new[] { CachePath }, Directory.GetFiles(folder));
        var back = MusicCache.TryLoad(folder).Wired();
        Assert.Equal("music", back.Name);
        Assert.Equal(music.Samples, back.Samples);
    }

    [Fact]
    public void Saving_drops_other_versions_and_leaves_other_files()
    {
        File.WriteAllText(Path.Combine(folder, "music-v0-0123456789ab.wav"), "old");
        File.WriteAllText(Path.Combine(folder, "store.db"), "keep");
        MusicCache.Save(folder, music);
        // Both lists are sorted because GetFiles promises no order.
        Assert.Equal(new[] { CachePath, Path.Combine(folder, "store.db") }.OrderBy(p => p), Directory.GetFiles(folder).OrderBy(p => p));
    }

    [Fact]
    public void Render_of_the_cached_version_is_taken_from_the_file()
    {
        // A silent loop of the right shape stands in the cache: what comes back is that, not a fresh render.
        WavWriter.Write(CachePath, new AudioClip("x", new float[music.Samples.Length], music.SampleRate, music.Channels));
        var clip = SoundBank.LoadOrRenderMusic(folder);
        Assert.Equal(music.Samples.Length, clip.Samples.Length);
        Assert.All(clip.Samples, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The mono case has the right number of samples but one channel, so checking the sample count
    /// alone would let it through.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "garbage", "too short", "mono" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Unusable_cache_file_is_not_taken(string kind)
    {
        if (kind == "garbage") File.WriteAllText(CachePath, "not a wave file at all");
        else if (kind == "too short") WavWriter.Write(CachePath, new AudioClip("x", new float[1000], music.SampleRate, 2));
        else WavWriter.Write(CachePath, new AudioClip("x", new float[music.Samples.Length], music.SampleRate, 1));
        // The counter is shared and keeps growing, so the test compares it with its earlier value
        // and not with zero.
        int warnings = Log.WarningCount;
        Assert.Null(MusicCache.TryLoad(folder));
        Assert.True(Log.WarningCount > warnings);
    }

    [Fact]
    public void Unusable_cache_file_is_replaced_by_a_fresh_render()
    {
        File.WriteAllText(CachePath, "not a wave file at all");
        Assert.Equal(music.Samples, SoundBank.LoadOrRenderMusic(folder).Samples);
        // Loading again proves that the fresh render was also written over the bad file, not
        // merely returned.
        Assert.Equal(music.Samples, MusicCache.TryLoad(folder).Wired().Samples);
    }

    [Fact]
    public void Unwritable_folder_only_warns()
    {
        // A plain file stands where a folder is expected, so nothing can be created beneath it.
        // Save must swallow that failure and log a warning.
        string blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "");
        int warnings = Log.WarningCount;
        MusicCache.Save(blocked, music);
        Assert.True(Log.WarningCount > warnings);
        Assert.Null(MusicCache.TryLoad(blocked));
    }
}
