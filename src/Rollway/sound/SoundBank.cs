using System.Diagnostics.CodeAnalysis;
using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>
/// Every sound of the game, synthesized in code. An effect's clip exists from the start with its length, and its
/// samples are made when first read (the first play on a sound device; never on a host without one), or all of them
/// at once by <see cref="LoadEffects"/> (about 20 ms of work); the music on a background task, optionally cached as a
/// WAV file.
/// <see cref="PrepareAsync"/> at the splash does both off the main thread. The same bytes come out on every run.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>No clip's sample goes above this.</summary>
    public const float PeakLimit = 0.89f;

    /// <summary>The volume the game plays <see cref="CollectGem"/> at; its level is set with that in mind.</summary>
    public const float CollectGemVolume = 0.35f;

    const float Ceiling = 0.885f;

    // How many dB above the music each effect sounds at the volume the game plays it at.
    static readonly EffectSound[] effects =
    {
        new("click", 0.06, MenuSounds.Click, 2),
        new("ballExplosion", 1.1, PlaySounds.BallExplosion, 7),
        new("collectGem", 0.2, PlaySounds.CollectGem, 3, CollectGemVolume),
        new("nextLevel", 1.4, PlaySounds.NextLevel, 5),
        new("rewarded", 1.3, MenuSounds.Rewarded, 5),
        new("unlockBall", 1.5, MenuSounds.UnlockBall, 5),
        new("pickBall", 0.2, MenuSounds.PickBall, 2),
        new("noEnoughGem", 0.44, MenuSounds.NoEnoughGem, 4),
        new("buyItem", 0.85, MenuSounds.BuyItem, 5),
        new("tunnelSwitch", 1.1, PlaySounds.TunnelSwitch, 4),
        new("itemBoxCollect", 0.7, PlaySounds.ItemBoxCollect, 5),
    };

    static readonly AudioClip[] clips = Array.ConvertAll(effects, e => new AudioClip(e.Name, e.Frames, () => RenderSamples(e), SampleRate, 1));
    static readonly string[] names = Array.ConvertAll(effects, e => e.Name);
    static readonly object gate = new();
    static Task<AudioClip>? music;

    public static AudioClip Click => clips[0];
    public static AudioClip BallExplosion => clips[1];
    public static AudioClip CollectGem => clips[2];
    public static AudioClip NextLevel => clips[3];
    public static AudioClip Rewarded => clips[4];
    public static AudioClip UnlockBall => clips[5];
    public static AudioClip PickBall => clips[6];
    public static AudioClip NoEnoughGem => clips[7];
    public static AudioClip BuyItem => clips[8];
    public static AudioClip TunnelSwitch => clips[9];
    public static AudioClip ItemBoxCollect => clips[10];

    /// <summary>The music loop; waits for <see cref="MakeMusicAsync"/> (starting it, without a cache, if nobody has).</summary>
    public static AudioClip Music => MakeMusicAsync().GetAwaiter().GetResult();

    /// <summary>The effects' names, in a fixed order ("music" is not among them).</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Array.AsReadOnly(names);

    /// <summary>True once the music is ready, so a caller can start it without waiting.</summary>
    public static bool MusicReady => music != null && music.IsCompletedSuccessfully;

    /// <summary>A clip by name: an effect's, or "music".</summary>
    public static AudioClip Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        throw new ArgumentException($"no sound named '{name}' (known: {string.Join(", ", names)}, music)", nameof(name));
    }

    public static bool TryGet(string name, [MaybeNullWhen(false)] out AudioClip clip)
    {
        if (name == "music")
        {
            clip = Music;
            return true;
        }
        int i = Array.IndexOf(names, name);
        clip = i >= 0 ? clips[i] : null;
        return i >= 0;
    }

    /// <summary>Renders every effect now, on several cores (well under 100 ms), so none is made during play.</summary>
    public static void LoadEffects() => Parallel.For(0, clips.Length, i => _ = clips[i].Samples);

    /// <summary>Makes every sound in the background (effects on several cores, music as <see cref="MakeMusicAsync"/>): call it at the splash.</summary>
    public static Task PrepareAsync(string? cacheFolder = null) => Task.WhenAll(Task.Run(LoadEffects), MakeMusicAsync(cacheFolder));

    /// <summary>
    /// Starts making the music on the thread pool, once; later calls return the same task. With a folder, a cached
    /// render of this version is read from it (a few milliseconds) or the fresh render is written there.
    /// </summary>
    public static Task<AudioClip> MakeMusicAsync(string? cacheFolder = null)
    {
        lock (gate) return music ??= Task.Run(() => LoadOrRenderMusic(cacheFolder));
    }

    /// <summary>Writes every clip, music included, as NAME.wav into a folder, so a person can listen to them; returns the paths.</summary>
    public static IReadOnlyList<string> DumpAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var name in names) paths.Add(Dump(folder, Get(name)));
        paths.Add(Dump(folder, Music));
        return paths;
    }

    static string Dump(string folder, AudioClip clip)
    {
        string path = Path.Combine(folder, clip.Name + ".wav");
        WavWriter.Write(path, clip);
        return path;
    }

    internal static AudioClip LoadOrRenderMusic(string? cacheFolder)
    {
        var cached = cacheFolder != null ? MusicCache.TryLoad(cacheFolder) : null;
        if (cached != null) return cached;
        var clip = MusicTrack.Render();
        if (cacheFolder != null) MusicCache.Save(cacheFolder, clip);
        return clip;
    }

    /// <summary>A fresh render of one effect, bypassing the bank's copy (for tests and benchmarks).</summary>
    internal static AudioClip RenderEffect(string name)
    {
        var e = effects[Array.IndexOf(names, name)];
        return new AudioClip(e.Name, RenderSamples(e), SampleRate, 1);
    }

    internal static float VolumeOf(string name) => effects[Array.IndexOf(names, name)].Volume;

    internal static double AboveMusicOf(string name) => effects[Array.IndexOf(names, name)].AboveMusic;

    /// <summary>Cleans a recipe's output (DC, edge fades) and levels it against the music, never above the ceiling.</summary>
    static float[] RenderSamples(EffectSound e)
    {
        var signal = e.NewSignal();
        e.Recipe(signal);
        var x = signal.Data;
        Pcm.RemoveDc(x, 1, SampleRate);
        Pcm.FadeEdges(x, 1, SampleRate, 0.0005, 0.008);
        var clip = new AudioClip(e.Name, x, SampleRate, 1);
        double target = MusicTrack.Loudness + e.AboveMusic - 20 * Math.Log10(e.Volume);
        double gain = Math.Pow(10, (target - Loudness.LoudestWindow(clip)) / 20);
        float peak = Pcm.Peak(x);
        if (peak > 0) gain = Math.Min(gain, Ceiling / peak);
        Pcm.Scale(x, (float)gain);
        Pcm.RoundTo16Bit(x);
        return x;
    }
}
