namespace Rollway.Online;

/// <summary>One row of the high-score table as the board answers it: name, score, seconds, a short text and a date text.</summary>
public sealed record LeaderboardEntry(string Name, int Score, int Seconds, string Text, string Date);
