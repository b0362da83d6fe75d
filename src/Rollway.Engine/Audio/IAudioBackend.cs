namespace Rollway.Engine;

/// <summary>Plays clips: a sound device, or the silent backend when there is none (headless, or no device).</summary>
public interface IAudioBackend
{
    /// <summary>False for the silent backend.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice playing a clip; returns its id (0 when nothing could play).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Once per frame: refills streams, frees finished voices.</summary>
    void Update();
}

/// <summary>Plays nothing and records every play, so that tests can see what would have sounded.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public readonly record struct Played(int Voice, string Clip, float Volume, bool Loop, double StartedAt);

    readonly List<Played> record = new();
    readonly Dictionary<int, (double end, bool loop)> voices = new();
    readonly Dictionary<int, float> volumes = new();
    int next;

    public bool HasDevice => false;

    /// <summary>Every play since start (or the last <see cref="Clear"/>), in order.</summary>
    public IReadOnlyList<Played> Record => record;

    public void Clear() => record.Clear();

    /// <summary>How many plays the record keeps; older ones are dropped so that a long run does not grow it.</summary>
    public const int RecordLimit = 1024;

    readonly List<int> finished = new();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip == null) return 0;
        int id = ++next;
        double now = GameTime.RealSeconds;
        if (record.Count >= RecordLimit) record.RemoveRange(0, RecordLimit / 4);
        record.Add(new Played(id, clip.Name, volume, loop, now));
        if (voices.Count > 64) ForgetFinished();
        voices[id] = (now + clip.Length, loop);
        volumes[id] = volume;
        return id;
    }

    void ForgetFinished()
    {
        finished.Clear();
        foreach (var (v, state) in voices) if (!state.loop && GameTime.RealSeconds >= state.end) finished.Add(v);
        foreach (var v in finished) { voices.Remove(v); volumes.Remove(v); }
    }

    public float VolumeOf(int voice) => volumes.TryGetValue(voice, out var v) ? v : 0f;

    public void SetVolume(int voice, float volume)
    {
        if (voices.ContainsKey(voice)) volumes[voice] = volume;
    }

    public void Stop(int voice)
    {
        voices.Remove(voice);
        volumes.Remove(voice);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.loop || GameTime.RealSeconds < v.end);

    /// <summary>Voices that would be sounding now.</summary>
    public int PlayingCount
    {
        get { int n = 0; foreach (var id in voices.Keys) if (IsPlaying(id)) n++; return n; }
    }

    public void Update() { }
}

/// <summary>The running engine's audio backend, set by its host.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get => GameEngine.Running("Audio").AudioBackend; set => GameEngine.Running("Audio").AudioBackend = value; }
}
