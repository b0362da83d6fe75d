namespace Rollway.Engine;

/// <summary>A sound held as PCM samples (interleaved floats in -1..1).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        samplesMade = samples;
        sampleCount = samples.Length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames whose samples <paramref name="render"/> makes when they are first read
    /// (once, on whichever thread reads first): its name and length are known without them, so a host with no sound
    /// device never makes them.
    /// </summary>
    public AudioClip(string name, int frames, Func<float[]> render, int sampleRate = 44100, int channels = 1)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name;
        this.render = render;
        gate = new object();
        sampleCount = frames * channels;
        SampleRate = sampleRate;
        Channels = channels;
    }

    float[]? samplesMade;
    Func<float[]>? render;
    readonly object? gate;
    readonly int sampleCount;

    public string Name { get; }

    /// <summary>The samples; a clip made with a renderer makes them here on the first read.</summary>
    public float[] Samples => Volatile.Read(ref samplesMade) ?? MakeSamples();

    /// <summary>True once the samples exist (always for a clip made from them).</summary>
    public bool SamplesMade => Volatile.Read(ref samplesMade) != null;

    public int SampleRate { get; }
    public int Channels { get; }
    public float Length => sampleCount / (float)(SampleRate * Channels);

    float[] MakeSamples()
    {
        lock (gate!)
        {
            if (samplesMade != null) return samplesMade;
            var made = render!();
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"clip {Name} was to have {sampleCount} samples and its renderer made {made.Length}");
            render = null;
            Volatile.Write(ref samplesMade, made);
            return made;
        }
    }

    /// <summary>What the audio backend made of the clip; null until first played.</summary>
    internal object? Handle { get; set; }

    public override string ToString() => Name;
}
