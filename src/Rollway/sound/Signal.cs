using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>A mono buffer that voices are added into; a wrapping one folds whatever runs past its end back onto its start (a loop).</summary>
internal sealed class Signal
{
    public Signal(double seconds, int rate = SoundBank.SampleRate, bool wraps = false)
        : this(FramesOf(seconds, rate), rate, wraps) { }

    /// <summary>The frames of a signal <paramref name="seconds"/> long.</summary>
    public static int FramesOf(double seconds, int rate = SoundBank.SampleRate) => (int)Math.Round(seconds * rate);

    public Signal(int frames, int rate, bool wraps)
    {
        Data = new float[frames];
        Rate = rate;
        Wraps = wraps;
    }

    Dictionary<Tone, Signal>? rendered;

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
        if (Wraps) frame = ((frame % Frames) + Frames) % Frames;
        else if (frame < 0)
        {
            if (-frame >= x.Length) return;
            x = x[-frame..];
            frame = 0;
        }
        if (frame >= Frames) return;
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
}
