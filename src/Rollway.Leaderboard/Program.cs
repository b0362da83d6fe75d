using Rollway.Leaderboard;

// The game's own lines (from the replays the board plays again) are left out unless they are errors.
Rollway.Engine.Log.ConsoleLevel = Rollway.Engine.LogLevel.Error;
var app = LeaderboardServer.Build(args, out string? error);
if (app == null)
{
    Console.Error.WriteLine($"rollway-leaderboard: {error}; not starting");
    return 2;
}
app.Run();
return 0;
