using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// Plays clips on the sound device: one-shots on a pool of aliases of each clip's sound (so the same effect can
/// overlap itself), looped clips as music streams. Open it with <see cref="Open"/>, which falls back to
/// <see cref="SilentAudio"/> when the machine has no sound device.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Most voices one clip sounds at once; a further one-shot takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 16;

    sealed class Slot
    {
        public Rl.Sound Sound;
        public int Voice;
        public long Started;
    }

    sealed class ClipData
    {
        public bool Valid;
        public Rl.Sound Sound;
        public readonly List<Slot> Slots = new();
        public IntPtr Wav;
        public int WavLength;
    }

    sealed class MusicVoice
    {
        public int Voice;
        public Rl.Music Music;
    }

    readonly List<ClipData> clips = new();
    readonly Dictionary<int, Slot> shots = new();
    readonly List<MusicVoice> music = new();
    readonly List<int> scratch = new();
    int next;
    long started;
    int updates;

    RaylibAudio() { }

    /// <summary>Opens the sound device; without one, says so once and returns a silent backend.</summary>
    public static IAudioBackend Open()
    {
        // The sound library and raylib each print their own lines for a missing device; the warning below says it once.
        QuietAlsa();
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
        Rl.Raylib.InitAudioDevice();
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (Rl.Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("no sound device could be opened; the game runs silent");
        return new SilentAudio();
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    /// <summary>ALSA's error lines (dozens without a sound card) go nowhere; a machine without ALSA has nothing to quiet.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The handler is variadic in C; the fixed arguments arrive as for any call and the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    public bool HasDevice => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip == null || clip.Samples == null || clip.Samples.Length == 0) return 0;
        var data = Data(clip);
        if (!data.Valid) return 0;
        int id = ++next;
        if (loop)
        {
            var m = Rl.Raylib.LoadMusicStreamFromMemory((sbyte*)Ext, (byte*)data.Wav, data.WavLength);
            if (!Rl.Raylib.IsMusicValid(m)) return 0;
            m.Looping = true;
            Rl.Raylib.SetMusicVolume(m, volume);
            Rl.Raylib.PlayMusicStream(m);
            music.Add(new MusicVoice { Voice = id, Music = m });
            return id;
        }
        var slot = FreeSlot(data);
        if (slot == null) return 0;
        if (slot.Voice != 0) shots.Remove(slot.Voice);
        slot.Voice = id;
        slot.Started = ++started;
        shots[id] = slot;
        Rl.Raylib.SetSoundVolume(slot.Sound, volume);
        Rl.Raylib.PlaySound(slot.Sound);
        return id;
    }

    static readonly IntPtr Ext = Marshal.StringToHGlobalAnsi(".wav");

    Slot? FreeSlot(ClipData data)
    {
        Slot? oldest = null;
        foreach (var s in data.Slots)
        {
            if (!Rl.Raylib.IsSoundPlaying(s.Sound)) return s;
            if (oldest == null || s.Started < oldest.Started) oldest = s;
        }
        if (data.Slots.Count < MaxVoicesPerClip || oldest == null)
        {
            // Aliases share the clip's samples; the first slot plays the sound itself.
            var sound = data.Slots.Count == 0 ? data.Sound : Rl.Raylib.LoadSoundAlias(data.Sound);
            if (!Rl.Raylib.IsSoundValid(sound)) return oldest;
            var s = new Slot { Sound = sound };
            data.Slots.Add(s);
            return s;
        }
        Rl.Raylib.StopSound(oldest.Sound);
        return oldest;
    }

    ClipData Data(AudioClip clip)
    {
        if (clip.Handle is ClipData d) return d;
        d = new ClipData();
        clip.Handle = d;
        clips.Add(d);
        int channels = clip.Channels;
        int frames = clip.Samples.Length / channels;
        var pcm = new short[frames * channels];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            var wave = new Rl.Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)channels, Data = p };
            d.Sound = Rl.Raylib.LoadSoundFromWave(wave);
        }
        d.Valid = Rl.Raylib.IsSoundValid(d.Sound);
        if (!d.Valid) { Log.Warning($"sound {clip.Name} could not be made"); return d; }
        d.WavLength = 44 + pcm.Length * 2;
        d.Wav = Marshal.AllocHGlobal(d.WavLength);
        WriteWav((byte*)d.Wav, pcm, clip.SampleRate, channels);
        return d;
    }

    /// <summary>A 16-bit PCM WAV file in memory, which raylib streams as music (it reads it in place, so it must outlive the stream).</summary>
    static void WriteWav(byte* o, short[] pcm, int rate, int channels)
    {
        int dataBytes = pcm.Length * 2;
        void U32(int at, uint v) => *(uint*)(o + at) = v;
        void U16(int at, ushort v) => *(ushort*)(o + at) = v;
        U32(0, 0x46464952); U32(4, (uint)(36 + dataBytes)); U32(8, 0x45564157);   // "RIFF" size "WAVE"
        U32(12, 0x20746d66); U32(16, 16); U16(20, 1); U16(22, (ushort)channels);  // "fmt " PCM
        U32(24, (uint)rate); U32(28, (uint)(rate * channels * 2)); U16(32, (ushort)(channels * 2)); U16(34, 16);
        U32(36, 0x61746164); U32(40, (uint)dataBytes);                            // "data"
        fixed (short* p = pcm) Buffer.MemoryCopy(p, o + 44, dataBytes, dataBytes);
    }

    public void SetVolume(int voice, float volume)
    {
        if (shots.TryGetValue(voice, out var s)) { Rl.Raylib.SetSoundVolume(s.Sound, volume); return; }
        foreach (var m in music) if (m.Voice == voice) { Rl.Raylib.SetMusicVolume(m.Music, volume); return; }
    }

    public void Stop(int voice)
    {
        if (shots.Remove(voice, out var s))
        {
            if (s.Voice == voice) { Rl.Raylib.StopSound(s.Sound); s.Voice = 0; }
            return;
        }
        for (int i = 0; i < music.Count; i++)
        {
            if (music[i].Voice != voice) continue;
            Rl.Raylib.StopMusicStream(music[i].Music);
            Rl.Raylib.UnloadMusicStream(music[i].Music);
            music.RemoveAt(i);
            return;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (shots.TryGetValue(voice, out var s)) return s.Voice == voice && Rl.Raylib.IsSoundPlaying(s.Sound);
        foreach (var m in music) if (m.Voice == voice) return Rl.Raylib.IsMusicStreamPlaying(m.Music);
        return false;
    }

    public void Update()
    {
        for (int i = 0; i < music.Count; i++) Rl.Raylib.UpdateMusicStream(music[i].Music);
        if (++updates % 120 != 0) return;
        // Forget one-shots that have finished, so that the voice table stays the size of what sounds.
        scratch.Clear();
        foreach (var (id, slot) in shots)
            if (slot.Voice != id || !Rl.Raylib.IsSoundPlaying(slot.Sound)) scratch.Add(id);
        foreach (var id in scratch)
        {
            if (shots.Remove(id, out var slot) && slot.Voice == id) slot.Voice = 0;
        }
    }

    public void Dispose()
    {
        foreach (var m in music) { Rl.Raylib.StopMusicStream(m.Music); Rl.Raylib.UnloadMusicStream(m.Music); }
        music.Clear();
        foreach (var d in clips)
        {
            for (int i = 1; i < d.Slots.Count; i++) Rl.Raylib.UnloadSoundAlias(d.Slots[i].Sound);
            if (d.Valid) Rl.Raylib.UnloadSound(d.Sound);
            if (d.Wav != IntPtr.Zero) Marshal.FreeHGlobal(d.Wav);
        }
        clips.Clear();
        shots.Clear();
        Rl.Raylib.CloseAudioDevice();
    }
}
