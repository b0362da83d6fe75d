namespace Rollway.Sound;

/// <summary>Places patterns on a grid of sixteenth notes. A pattern is one token a step: a note or hit starts, "-" holds it, "." rests.</summary>
internal sealed class Sequencer
{
    public const int StepsPerBar = 16;

    public Sequencer(double bpm) => StepSeconds = 60.0 / bpm / 4;

    public double StepSeconds { get; }
    public double BarSeconds => StepSeconds * StepsPerBar;

    public double At(int bar, double step = 0) => (bar * StepsPerBar + step) * StepSeconds;

    /// <summary>Calls <paramref name="play"/> for each note of the pattern laid from a bar on, with its start and length in seconds.</summary>
    public void Play(string pattern, int bar, Action<double, double, string> play)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            string t = tokens[i];
            if (t == "." || t == "-") continue;
            int len = 1;
            while (i + len < tokens.Length && tokens[i + len] == "-") len++;
            play(At(bar, i), len * StepSeconds, t);
        }
    }
}
