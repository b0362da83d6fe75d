namespace Rollway.Online;

/// <summary>A failed exchange with the board; the message says what went wrong and never holds the private code.</summary>
public sealed class LeaderboardException(string message) : Exception(message);
