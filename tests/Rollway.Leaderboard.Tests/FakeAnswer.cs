namespace Rollway.Leaderboard.Tests;

/// <summary>How the fake board answers: a table, an error page, more than 1 MiB (declared or not), nothing, or a 500.</summary>
public enum FakeAnswer { Table, Garbage, HugeWithLength, HugeStreamed, Slow, ServerError }
