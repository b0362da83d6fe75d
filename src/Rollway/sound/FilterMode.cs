namespace Rollway.Sound;

/// <summary>What a filter lets through.</summary>
internal enum FilterMode { None, Lowpass, Bandpass, Highpass }
