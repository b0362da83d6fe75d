using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>A mono buffer that voices are added into; a wrapping one folds whatever runs past its end back onto its start (a loop).</summary>
internal sealed class Signal
{
    public Signal(double seconds, int rate = SoundBank.SampleRate, bool wraps = false)
        : this((int)Math.Round(seconds * rate), rate, wraps) { }

    public Signal(int frames, int rate, bool wraps)
    {
        Data = new float[frames];
        Rate = rate;
        Wraps = wraps;
    }

    Dictionary<Tone, Signal> rendered;

    public float[] Data { get; }
    public int Rate { get; }
    public bool Wraps { get; }
    public int Frames => Data.Length;

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Renders a tone into the signal; with <see cref="ReuseTones"/> a tone heard before is copied instead of rendered again.</summary>
    public void Add(in Tone tone)
    {
        if (rendered == null)
        {
            tone.Render(this);
            return;
        }
        var key = tone with { At = 0 };
        if (!rendered.TryGetValue(key, out var copy))
        {
            copy = new Signal(key.Length, Rate);
            key.Render(copy);
            rendered.Add(key, copy);
        }
        AddAt(Index(tone.At), copy.Data);
    }

    /// <summary>Keeps every tone rendered into this signal, so a repeated note (a kick, a chord) costs a copy: for the music, whose notes repeat bar after bar.</summary>
    public void ReuseTones() => rendered ??= new Dictionary<Tone, Signal>();

    /// <summary>Adds a block at a frame; past the end it wraps round or is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddAt(int frame, ReadOnlySpan<float> x)
    {
        if (frame >= Frames)
        {
            if (!Wraps) return;
            frame %= Frames;
        }
        int first = Math.Min(x.Length, Frames - frame);
        var head = Data.AsSpan(frame, first);
        for (int i = 0; i < head.Length; i++) head[i] += x[i];
        if (first < x.Length && Wraps)
        {
            var rest = x[first..];
            var tail = Data.AsSpan(0, rest.Length);
            for (int i = 0; i < tail.Length; i++) tail[i] += rest[i];
        }
    }

    /// <summary>Adds another buffer of the same rate, starting at a time, scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Signal other, double at = 0, float gain = 1f)
    {
        int start = Index(at);
        var src = other.Data;
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (j >= Frames)
            {
                if (!Wraps) break;
                j %= Frames;
            }
            Data[j] += src[i] * gain;
        }
    }
}
