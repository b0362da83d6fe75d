using static Rollway.Sound.MusicInstruments;

namespace Rollway.Sound;

/// <summary>
/// What the music plays, bar by bar, in A minor over Am-F-C-G: a groove (bars 0-3), the hook on soft keys (4-7),
/// the hook on the lead (8-15), a breakdown without kick (16-17) and a build with a riser and a snare roll (18-19)
/// that lands back on bar 0's crash.
/// </summary>
internal static class MusicScore
{
    public const int Bars = 20;

    static readonly int[][] Chords =
    {
        new[] { 57, 60, 64, 69 }, // Am
        new[] { 57, 60, 65, 69 }, // F
        new[] { 55, 60, 64, 67 }, // C
        new[] { 55, 59, 62, 67 }, // G
    };
    static readonly int[] Roots = { 33, 29, 36, 31 };

    static readonly string[] Hook =
    {
        "E5 - - E5 - - D5 - E5 - - - G5 - E5 -",
        "D5 - - C5 - - A4 - C5 - - - . . . .",
        "E5 - - E5 - - D5 - E5 - - - G5 - A5 -",
        "B5 - - A5 - - G5 - D5 - - - . . . .",
    };
    const string HookEnding = "B5 - - A5 - - G5 - A5 - - - - - . .";
    static readonly string[] Counter =
    {
        "A5 - - - - - - - G5 - - - E5 - - -",
        "F5 - - - - - - - E5 - - - C5 - - -",
        "E5 - - - - - - - D5 - - - C5 - - -",
        "D5 - - - - - - - B4 - - - - - - -",
    };

    static bool Breakdown(int bar) => bar is 16 or 17;
    static bool HookBars(int bar) => bar is >= 8 and < 16;

    /// <summary>Places the kicks and returns where they fall, for the side-chain ducking.</summary>
    public static List<double> Kicks(Signal s, Sequencer q)
    {
        var times = new List<double>();
        for (int bar = 0; bar < Bars; bar++)
        {
            if (Breakdown(bar)) continue;
            for (int beat = 0; beat < 4; beat++)
            {
                double at = q.At(bar, beat * 4);
                Kick(s, at, 1f);
                times.Add(at);
            }
        }
        return times;
    }

    public static void Snares(Signal s, Sequencer q)
    {
        ulong seed = 500;
        for (int bar = 0; bar < Bars; bar++)
        {
            if (bar == Bars - 1)
            {
                // The roll into the top of the loop: eighths, then sixteenths, rising.
                q.Play("x . x . x . x . x x x x x x x x", bar, (at, _, _) =>
                    Snare(s, at, 0.35f + 0.65f * (float)((at - q.At(bar)) / q.BarSeconds), seed++));
                continue;
            }
            float vel = Breakdown(bar) ? 0.45f : 1f;
            for (int beat = 1; beat < 4; beat += 2)
            {
                double at = q.At(bar, beat * 4);
                Clap(s, at, vel, 200 + 10 * (ulong)beat);
                if (!Breakdown(bar)) Snare(s, at, 0.6f, 300 + (ulong)beat);
            }
        }
    }

    public static void Hats(Signal s, Sequencer q)
    {
        // A few seeds in turn: enough variation to not sound machine-made, few enough that each hit is rendered once.
        ulong seed = 0;
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int step = 0; step < 16; step++)
            {
                bool offbeat = step % 4 == 2;
                double at = q.At(bar, step);
                if (Breakdown(bar))
                {
                    if (offbeat) Hat(s, at, 0.5f, false, 400 + seed++ % 4);
                }
                else if (HookBars(bar) && offbeat) Hat(s, at, 0.7f, true, 400 + seed++ % 4);
                else Hat(s, at, offbeat ? 0.8f : step % 2 == 0 ? 0.45f : 0.3f, false, 400 + seed++ % 4);
            }
        }
    }

    public static void Effects(Signal s, Sequencer q)
    {
        Crash(s, q.At(0));
        Crash(s, q.At(8));
        Riser(s, q.At(Bars - 2), 2 * q.BarSeconds);
    }

    public static void Bassline(Signal s, Sequencer q)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Roots[bar % 4];
            if (Breakdown(bar))
            {
                Bass(s, q.At(bar), q.BarSeconds - 0.05, root, 0.8f);
                continue;
            }
            for (int k = 0; k < 8; k++)
                Bass(s, q.At(bar, 2 * k), 1.6 * q.StepSeconds, root + (k % 2 == 1 ? 12 : 0), k % 2 == 0 ? 1f : 0.8f);
        }
    }

    public static void Pads(Signal s, Sequencer q, ulong seed)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int midi in Chords[bar % 4]) Pad(s, q.At(bar), q.BarSeconds + 0.25, midi, 1900, seed + (ulong)midi);
        }
    }

    public static void Arpeggio(Signal s, Sequencer q)
    {
        int[] order = { 0, 1, 2, 3, 4, 3, 2, 1 };
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            for (int step = 0; step < 16; step++)
            {
                int i = order[step % order.Length];
                int midi = (i == 4 ? chord[0] + 12 : chord[i]) + 12;
                Arp(s, q.At(bar, step), 0.85 * q.StepSeconds, midi, step % 4 == 0 ? 1f : 0.7f);
            }
        }
    }

    public static void KeysHook(Signal s, Sequencer q)
    {
        for (int bar = 4; bar < 8; bar++)
            q.Play(Hook[bar % 4], bar, (at, len, note) => Keys(s, at, len, Pitch.Midi(note) - 12));
    }

    public static void LeadHook(Signal s, Sequencer q)
    {
        for (int bar = 8; bar < 16; bar++)
        {
            string line = bar == 15 ? HookEnding : Hook[bar % 4];
            q.Play(line, bar, (at, len, note) => Lead(s, at, len, Pitch.Midi(note), 1f));
        }
        for (int bar = 16; bar < Bars; bar++)
            q.Play(Counter[bar % 4], bar, (at, len, note) => Lead(s, at, len, Pitch.Midi(note), 0.7f));
    }

    /// <summary>How far each frame is pulled down after a kick (0 none, 1 full): the pumping that makes room for the kick.</summary>
    public static float[] Ducking(int frames, int rate, List<double> kicks)
    {
        var dip = new float[frames];
        int ramp = (int)(0.004 * rate), len = (int)(0.42 * rate);
        double tau = 0.09 * rate;
        // Shifted so the curve lands on exactly zero at its end: no step in the gain.
        double floor = Math.Exp(-(len - ramp) / tau);
        foreach (double at in kicks)
        {
            int k0 = (int)Math.Round(at * rate);
            for (int j = 0; j < len; j++)
            {
                float d = j < ramp ? (float)j / ramp : (float)((Math.Exp(-(j - ramp) / tau) - floor) / (1 - floor));
                int i = (k0 + j) % frames;
                if (d > dip[i]) dip[i] = d;
            }
        }
        return dip;
    }
}
