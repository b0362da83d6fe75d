namespace Rollway.Sound;

/// <summary>The shapes a tone can have.</summary>
internal enum Waveform { Sine, Triangle, Saw, Square, Noise }
