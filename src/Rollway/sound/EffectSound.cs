namespace Rollway.Sound;

/// <summary>One named effect: its recipe, how far above the music it should sound, and the volume the game plays it at.</summary>
internal sealed record EffectSound(string Name, Func<Signal> Recipe, double AboveMusic, float Volume = 1f);
