using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>The game's music: a stereo synthwave loop of whole bars at 126 BPM whose last sample flows into its first.</summary>
public static class MusicTrack
{
    /// <summary>Raise whenever the music changes, so a cached render of an older one is not used.</summary>
    public const int Version = 1;

    public const double Bpm = 126;
    public const int Bars = MusicScore.Bars;
    public const int BeatsPerBar = 4;
    public const int Channels = 2;

    /// <summary>Target integrated loudness of the loop; the effects are levelled against it.</summary>
    public const double Loudness = -18;

    const int Rate = SoundBank.SampleRate;
    const float Ceiling = 0.885f;

    /// <summary>84,000 at 126 BPM and 44.1 kHz: the tempo is chosen so a bar is a whole number of frames.</summary>
    public static int FramesPerBar => (int)Math.Round(Rate * 60.0 * BeatsPerBar / Bpm);

    public static int Frames => Bars * FramesPerBar;

    /// <summary>Renders the loop (a few hundred milliseconds: call it off the main thread, or use <see cref="SoundBank.MakeMusicAsync"/>).</summary>
    public static AudioClip Render()
    {
        int frames = Frames;
        var q = new Sequencer(Bpm);
        Signal Track()
        {
            var s = new Signal(frames, Rate, wraps: true);
            s.ReuseTones();
            return s;
        }
        Signal kick = Track(), snare = Track(), hats = Track(), fx = Track(), bass = Track();
        Signal padL = Track(), padR = Track(), arp = Track(), keys = Track(), lead = Track();
        List<double> kicks = [];
        Parallel.Invoke(
            () => kicks = MusicScore.Kicks(kick, q),
            () => MusicScore.Snares(snare, q),
            () => { MusicScore.Hats(hats, q); MusicScore.Effects(fx, q); },
            () => MusicScore.Bassline(bass, q),
            () => MusicScore.Pads(padL, q, 1000),
            () => MusicScore.Pads(padR, q, 5000),
            () => MusicScore.Arpeggio(arp, q),
            () => { MusicScore.KeysHook(keys, q); MusicScore.LeadHook(lead, q); });

        var dip = MusicScore.Ducking(frames, Rate, kicks);
        Duck(bass, dip, 0.35f);
        Duck(padL, dip, 0.55f);
        Duck(padR, dip, 0.55f);
        Duck(arp, dip, 0.3f);
        Duck(keys, dip, 0.3f);

        var left = new float[frames];
        var right = new float[frames];
        void Put(Signal s, float gain, float pan) => AddPanned(left, right, s.Data, gain, pan);
        Put(kick, 1f, 0f);
        Put(snare, 1.8f, 0.05f);
        Put(hats, 1f, 0.25f);
        Put(fx, 0.8f, -0.1f);
        Put(bass, 0.7f, 0f);
        Put(padL, 0.6f, -0.7f);
        Put(padR, 0.6f, 0.7f);
        Put(arp, 1.3f, -0.3f);
        Put(keys, 0.9f, 0.15f);
        Put(lead, 1.25f, 0f);

        var send = new float[frames];
        Send(send, snare, 0.5f); Send(send, padL, 0.25f); Send(send, padR, 0.25f);
        Send(send, arp, 0.25f); Send(send, keys, 0.35f); Send(send, lead, 0.3f); Send(send, hats, 0.05f);
        var echo = new float[frames];
        Send(echo, arp, 0.5f); Send(echo, lead, 0.35f); Send(echo, keys, 0.35f);

        // Effects hear the loop's last seconds first, so their tails at the end run on into the start.
        int preRoll = 4 * Rate;
        float[] wetL = [], wetR = [];
        Parallel.Invoke(
            () => wetL = new Reverb(0).ProcessLoop(send, preRoll),
            () => wetR = new Reverb(23).ProcessLoop(send, preRoll));
        PingPongDelay.AddLoop(echo, 3 * frames / (Bars * 16), 0.38f, 0.35f, left, right, preRoll);
        for (int i = 0; i < frames; i++)
        {
            left[i] += wetL[i] * 0.9f;
            right[i] += wetR[i] * 0.9f;
        }

        var pcm = new float[frames * Channels];
        for (int i = 0; i < frames; i++)
        {
            pcm[2 * i] = left[i];
            pcm[2 * i + 1] = right[i];
        }
        Master(pcm);
        return new AudioClip("music", pcm, Rate, Channels);
    }

    /// <summary>Mean removed, levelled to the target loudness, peaks rounded off under the ceiling, rounded to 16 bits: all per sample, so the loop stays periodic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Master(float[] pcm)
    {
        Pcm.RemoveMean(pcm, Channels);
        double now = Sound.Loudness.Integrated(new AudioClip("music", pcm, Rate, Channels));
        Pcm.Scale(pcm, (float)Math.Pow(10, (Loudness - now) / 20));
        float knee = 0.7f * Ceiling;
        for (int i = 0; i < pcm.Length; i++)
        {
            float x = pcm[i], a = Math.Abs(x);
            if (a <= knee) continue;
            // Above the knee, a soft clipper bends the rest of the range into what is left below the ceiling.
            float over = (a - knee) / (Ceiling - knee);
            pcm[i] = Math.Sign(x) * (knee + (Ceiling - knee) * Osc.SoftClip(over));
        }
        Pcm.RoundTo16Bit(pcm);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Duck(Signal s, float[] dip, float depth)
    {
        var x = s.Data;
        for (int i = 0; i < x.Length; i++) x[i] *= 1 - depth * dip[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Send(float[] bus, Signal s, float gain)
    {
        var x = s.Data;
        for (int i = 0; i < x.Length; i++) bus[i] += x[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddPanned(float[] left, float[] right, float[] x, float gain, float pan)
    {
        double angle = (pan + 1) * Math.PI / 4;
        float gl = (float)(Math.Cos(angle) * Math.Sqrt(2) * gain), gr = (float)(Math.Sin(angle) * Math.Sqrt(2) * gain);
        for (int i = 0; i < x.Length; i++)
        {
            left[i] += x[i] * gl;
            right[i] += x[i] * gr;
        }
    }
}
