using Microsoft.Data.Sqlite;
using Rollway.Common;
using Rollway.Engine;

namespace Rollway.Online;

/// <summary>
/// The board the game keeps for itself when no service is configured: a file in the player's data folder that answers
/// like the service, and that starts with a small table of default names so the screen is never empty.
/// </summary>
public sealed class LocalBoardTransport : ILeaderboardTransport, IDisposable
{
    public const string FileName = "leaderboard.db";

    /// <summary>The table a fresh board starts with, like the default table an arcade machine ships with.</summary>
    public static readonly IReadOnlyList<(string Name, int Score)> DefaultEntries =
    [
        ("ACE", 500), ("NOVA", 420), ("BLAZE", 350), ("ORBIT", 290), ("PIXEL", 240),
        ("COMET", 190), ("DASH", 150), ("ZIP", 110), ("ROLL", 80), ("BIT", 50),
    ];

    readonly BoardDatabase board;

    /// <summary>Opens the board in <paramref name="dataFolder"/>; null keeps it in memory. A file that cannot be opened leaves a board in memory, with one warning.</summary>
    public LocalBoardTransport(string? dataFolder) : this(dataFolder, FileName, withDefaults: true) { }

    /// <summary>A board in a file of its own name (the daily run's), starting with the default names or empty.</summary>
    public LocalBoardTransport(string? dataFolder, string fileName, bool withDefaults)
    {
        board = OpenOrMemory(dataFolder, fileName);
        if (withDefaults && board.Count == 0)
        {
            var now = DateTime.UtcNow;
            foreach (var (name, score) in DefaultEntries) board.Submit(name, score, now);
        }
    }

    /// <summary>The board file, or null for a board in memory.</summary>
    public string? FilePath => board.FilePath;

    static BoardDatabase OpenOrMemory(string? folder, string fileName)
    {
        if (folder == null) return BoardDatabase.Open(null);
        string path = Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            return BoardDatabase.Open(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"local leaderboard {path} cannot be opened ({e.Message}); keeping this session's scores in memory");
            return BoardDatabase.Open(null);
        }
    }

    public Task<string> AddScoreAsync(string playerName, int score, CancellationToken cancel)
    {
        string name = BoardDatabase.CleanName(playerName);
        if (name.Length == 0) throw new LeaderboardException("the player name is empty once separators are removed");
        try
        {
            if (score >= 0) board.Submit(name, score, DateTime.UtcNow);
            return Task.FromResult(board.TablePipe());
        }
        catch (SqliteException e)
        {
            throw new LeaderboardException($"local leaderboard {FilePath ?? "in memory"} failed ({e.Message})");
        }
    }

    public void Dispose() => board.Dispose();

    public override string ToString() => FilePath != null ? $"local board {FilePath}" : "local board in memory";
}
