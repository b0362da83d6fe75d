namespace Rollway.Sound;

/// <summary>
/// One named effect: its length, its recipe (which draws into a signal of that length), how far above the music it
/// should sound, and the volume the game plays it at.
/// </summary>
internal sealed record EffectSound(string Name, double Seconds, Action<Signal> Recipe, double AboveMusic, float Volume = 1f)
{
    public int Frames => Signal.FramesOf(Seconds);

    /// <summary>The signal the recipe draws into.</summary>
    public Signal NewSignal() => new(Frames, SoundBank.SampleRate, wraps: false);
}
