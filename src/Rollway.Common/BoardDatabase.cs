using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Rollway.Common;

/// <summary>
/// A high-score table in one SQLite file: each name's best score, read back whole in pipe form. The game's local board
/// keeps it, and the leaderboard service cleans names by the same rules, so that both keep and answer the table in
/// exactly the same way.
/// </summary>
public sealed class BoardDatabase : IDisposable
{
    /// <summary>Longest name kept, in UTF-16 units; longer ones are cut.</summary>
    public const int DefaultMaxNameLength = 32;

    /// <summary>Most entries an answer holds (the best ones), which keeps an answer far below the client's 1 MiB cap.</summary>
    public const int DefaultMaxEntries = 1000;

    readonly object gate = new();
    readonly SqliteConnection connection;

    BoardDatabase(SqliteConnection connection) => this.connection = connection;

    /// <summary>The board's file; null for a board in memory.</summary>
    public string? FilePath { get; private init; }

    /// <summary>Opens (or creates) the board file; a null path keeps the board in memory. Throws when the file is no board.</summary>
    public static BoardDatabase Open(string? path)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path == null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            if (path != null) Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "CREATE TABLE IF NOT EXISTS scores (name TEXT PRIMARY KEY NOT NULL, score INTEGER NOT NULL, " +
                       "seconds INTEGER NOT NULL, text TEXT NOT NULL, date TEXT NOT NULL)");
            return new BoardDatabase(conn) { FilePath = path };
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The name as the board keeps it: without the separators of the pipe form ("|", "/") and without line breaks
    /// (Unicode's line and paragraph separators too) or other control characters, trimmed, and cut to <paramref name="maxLength"/>. Empty when nothing is left.
    /// </summary>
    public static string CleanName(string? raw, int maxLength = DefaultMaxNameLength)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(raw.Length);
        foreach (char c in raw)
            if (c != '|' && c != '/' && c != '\u2028' && c != '\u2029' && !char.IsControl(c)) sb.Append(c);
        string s = sb.ToString().Trim();
        if (s.Length > maxLength)
        {
            int cut = maxLength;
            if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s.Substring(0, cut).TrimEnd();
        }
        return s;
    }

    /// <summary>The characters that reorder or hide text: the Arabic letter mark, the left-to-right and right-to-left marks, embeddings, overrides and isolates.</summary>
    public static bool IsDirectionMark(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>Number of names on the board.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM scores";
                return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Records a score under an already cleaned name; a name's entry changes only when the score beats its best.</summary>
    public void Submit(string name, int score, DateTime utcNow, int seconds = 0, string? text = "")
    {
        lock (gate)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText =
                "INSERT INTO scores(name, score, seconds, text, date) VALUES ($name, $score, $seconds, $text, $date) " +
                "ON CONFLICT(name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, " +
                "text = excluded.text, date = excluded.date WHERE excluded.score > scores.score";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$seconds", seconds);
            cmd.Parameters.AddWithValue("$text", text ?? "");
            cmd.Parameters.AddWithValue("$date", utcNow.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>The best <paramref name="maxEntries"/> entries, highest score first (earlier first on a tie), one pipe-form line each.</summary>
    public string TablePipe(int maxEntries = DefaultMaxEntries)
    {
        lock (gate)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT name, score, seconds, text, date FROM scores ORDER BY score DESC, date ASC, name ASC LIMIT $limit";
            cmd.Parameters.AddWithValue("$limit", maxEntries);
            using var r = cmd.ExecuteReader();
            var sb = new StringBuilder();
            while (r.Read())
            {
                sb.Append(r.GetString(0)).Append('|')
                  .Append(r.GetInt64(1).ToString(CultureInfo.InvariantCulture)).Append('|')
                  .Append(r.GetInt64(2).ToString(CultureInfo.InvariantCulture)).Append('|')
                  .Append(r.GetString(3)).Append('|')
                  .Append(r.GetString(4)).Append('\n');
            }
            return sb.ToString();
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
