using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>The recipes of the menu and shop sounds, before the bank levels them.</summary>
internal static class MenuSounds
{
    /// <summary>A crisp UI tick: a falling high blip over a tiny noise transient.</summary>
    public static void Click(Signal s)
    {
        s.Add(new Tone { Length = 0.055, Hz = 2600, HzEnd = 1500, PitchTau = 0.006, Amp = 0.7f, Drive = 1.5f, Attack = 0.0008, Decay = 0.016, Release = 0.008 });
        s.Add(new Tone { Length = 0.055, Hz = 1150, Wave = Waveform.Triangle, Amp = 0.35f, Attack = 0.001, Decay = 0.022, Release = 0.008 });
        Voices.Tick(s, 0, 3500, 0.35f, 0.0025, seed: 11);
    }

    /// <summary>A soft rising two-note confirm.</summary>
    public static void PickBall(Signal s)
    {
        var soft = new Tone { Wave = Waveform.Triangle, Amp = 0.6f, Attack = 0.006, Decay = 0.06, Sustain = 0.2f, Release = 0.03, Filter = FilterMode.Lowpass, Cutoff = 2800 };
        s.Add(soft with { At = 0, Length = 0.08, Hz = Pitch.Hz("A5") });
        s.Add(soft with { At = 0.055, Length = 0.14, Hz = Pitch.Hz("E6"), Decay = 0.07 });
        s.Add(new Tone { At = 0.055, Length = 0.14, Hz = Pitch.Hz("E5"), Amp = 0.3f, Attack = 0.006, Decay = 0.06, Release = 0.04 });
    }

    /// <summary>A low, slightly dissonant double buzz: "nope".</summary>
    public static void NoEnoughGem(Signal s)
    {
        var buzz = new Tone
        {
            Wave = Waveform.Saw, Unison = 2, Spread = 0.03, Amp = 0.55f, Drive = 1.6f, Attack = 0.006, Release = 0.03,
            Filter = FilterMode.Lowpass, Cutoff = 1600, CutoffEnd = 900, CutoffTau = 0.08, Q = 1.2, Seed = 3,
        };
        s.Add(buzz with { At = 0, Length = 0.15, Hz = 98 });
        s.Add(buzz with { At = 0, Length = 0.15, Hz = 196, Amp = 0.25f, Wave = Waveform.Square });
        s.Add(buzz with { At = 0.2, Length = 0.22, Hz = 87, HzEnd = 80 });
        s.Add(buzz with { At = 0.2, Length = 0.22, Hz = 174, HzEnd = 160, Amp = 0.25f, Wave = Waveform.Square });
    }

    /// <summary>A register: two mechanical clacks and a drawer thud, then a ringing ding.</summary>
    public static void BuyItem(Signal s)
    {
        Voices.Tick(s, 0, 2600, 0.6f, 0.008, seed: 21, FilterMode.Bandpass, 2.5);
        Voices.Tick(s, 0.035, 1300, 0.6f, 0.01, seed: 22, FilterMode.Bandpass, 2.5);
        s.Add(new Tone { At = 0.035, Length = 0.1, Hz = 110, HzEnd = 60, PitchTau = 0.03, Amp = 0.5f, Attack = 0.001, Decay = 0.03, Release = 0.02 });
        Voices.Bell(s, 0.075, Pitch.Hz("C#7"), 0.55f, 0.28, 0.77);
        Voices.Bell(s, 0.075, Pitch.Hz("C#7") * 1.006, 0.25f, 0.22, 0.77);
    }

    /// <summary>A brassy "ta-ta-ta-taa" landing on a major chord, with a sparkle on top.</summary>
    public static void UnlockBall(Signal s)
    {
        double g4 = Pitch.Hz("G4");
        for (int i = 0; i < 3; i++) Voices.Brass(s, i * 0.12, 0.1, g4, 0.45f);
        foreach (var n in new[] { "C5", "E5", "G5" }) Voices.Brass(s, 0.36, 1.1, Pitch.Hz(n), 0.35f);
        Voices.Brass(s, 0.36, 1.1, Pitch.Hz("C4"), 0.3f);
        string[] sparkle = { "C7", "E7", "G7", "C8", "G7", "C8" };
        for (int i = 0; i < sparkle.Length; i++) Voices.Ping(s, 0.38 + i * 0.045, Pitch.Hz(sparkle[i]), 0.12f, 0.06, 2.0, 0.5);
    }

    /// <summary>A rising cascade of coins that ends on a long chime.</summary>
    public static void Rewarded(Signal s)
    {
        var rng = new RandomStream(41);
        string[] coins = { "E6", "G6", "A6", "C7", "D7", "E7", "G7", "A7", "C8", "D8" };
        for (int i = 0; i < coins.Length; i++)
        {
            double at = i * 0.07 + rng.Range(0f, 0.012f);
            Voices.Ping(s, at, Pitch.Hz(coins[i]), 0.32f, 0.09);
            Voices.Ping(s, at + 0.004, Pitch.Hz(coins[i]) * 1.5, 0.12f, 0.05);
            Voices.Tick(s, at, 6500, 0.2f, 0.003, seed: (ulong)(100 + i));
        }
        Voices.Bell(s, 0.72, Pitch.Hz("E7"), 0.35f, 0.3, 0.57);
        Voices.Bell(s, 0.72, Pitch.Hz("A6"), 0.3f, 0.35, 0.57);
    }
}
