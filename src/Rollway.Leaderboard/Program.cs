using Rollway.Leaderboard;

var app = LeaderboardServer.Build(args, out string? error);
if (app == null)
{
    Console.Error.WriteLine($"rollway-leaderboard: {error}; not starting");
    return 2;
}
app.Run();
return 0;
