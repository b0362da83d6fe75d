using System.Globalization;
using Rollway.Online;

namespace Rollway.Leaderboard;

/// <summary>The leaderboard service: one table, written under a private code and read under a public one, in pipe form.</summary>
internal static class LeaderboardServer
{
    /// <summary>Where the service listens when no address is given: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Builds the service from the command line, the settings files and the environment; <paramref name="overrides"/>
    /// (configuration keys) have the last word. Null, with a one-line <paramref name="error"/>, when it cannot run.
    /// </summary>
    public static WebApplication Build(string[] args, out string error, IReadOnlyDictionary<string, string> overrides = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddInMemoryCollection(ServerOptions.FromEnvironment());
        builder.Configuration.AddCommandLine(args);
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);

        var options = ServerOptions.Read(builder.Configuration, out error);
        if (options == null) return null;

        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(DefaultUrl);
        // Request lines hold the private code: the host's per-request log must stay off whatever the settings say.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);

        BoardDatabase board;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(options.DatabasePath));
            board = BoardDatabase.Open(options.DatabasePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            error = $"the database {options.DatabasePath} cannot be opened: {e.Message}";
            return null;
        }

        var app = builder.Build();
        app.Lifetime.ApplicationStopped.Register(board.Dispose);
        Map(app, options, board);
        app.Logger.LogInformation("leaderboard database {Path}, {Count} names", options.DatabasePath, board.Count);
        return app;
    }

    static void Map(WebApplication app, ServerOptions options, BoardDatabase board)
    {
        var privateCode = new AccessCode(options.PrivateCode);
        var publicCode = new AccessCode(options.PublicCode);
        const string pipeType = "text/plain; charset=utf-8";

        app.MapGet("/{code}/add-pipe/{name}/{score}", (string code, string name, string score) =>
        {
            if (!privateCode.Matches(code)) return Results.NotFound();
            if (!int.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                return Results.BadRequest("the score must be a whole number from 0 to 2147483647\n");
            string clean = BoardDatabase.CleanName(name, options.MaxNameLength);
            if (clean.Length == 0) return Results.BadRequest("the name is empty once separators are removed\n");
            board.Submit(clean, value, DateTime.UtcNow);
            return Results.Text(board.TablePipe(options.MaxEntries), pipeType);
        });

        app.MapGet("/{code}/pipe", (string code) =>
            publicCode.Matches(code) ? Results.Text(board.TablePipe(options.MaxEntries), pipeType) : Results.NotFound());
    }
}
