using System.Globalization;
using System.Text;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// The answer to every request, the top entries in pipe form, kept ready in UTF-8. It is built again only when the
/// store's top version has moved on, by one request at a time; the others that need a newer table wait for it, and
/// requests that find it current are answered at once.
/// </summary>
internal sealed class TopTable(IBoardStore store)
{
    sealed record Snapshot(long Version, byte[] Pipe);

    readonly SemaphoreSlim rebuild = new(1, 1);
    volatile Snapshot? current;

    /// <summary>Times the table was built (for the log and the tests).</summary>
    public long Builds => Interlocked.Read(ref builds);
    long builds;

    /// <summary>The current top table in pipe form: every write committed before the call is in it.</summary>
    public async ValueTask<byte[]> GetAsync(CancellationToken cancel)
    {
        // The version is read after the call began, so a table of that version or later holds every write committed
        // before it; versions only ever rise.
        return await GetAsync(await store.GetTopVersionAsync(cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);
    }

    /// <summary>A top table of <paramref name="version"/> or later (as a write's own commit names it).</summary>
    public async ValueTask<byte[]> GetAsync(long version, CancellationToken cancel)
    {
        var s = current;
        if (s != null && s.Version >= version) return s.Pipe;

        await rebuild.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // The table another request built meanwhile may serve; else the entries are read after the version, so
            // the table is never older than its label.
            s = current;
            if (s != null && s.Version >= version) return s.Pipe;
            var rows = await store.GetTopAsync(store.TopSize, cancel).ConfigureAwait(false);
            s = new Snapshot(version, Encoding.UTF8.GetBytes(ToPipe(rows)));
            current = s;
            Interlocked.Increment(ref builds);
            return s.Pipe;
        }
        finally
        {
            rebuild.Release();
        }
    }

    /// <summary>One line per entry: name|score|seconds|text|date, each ended by a line feed.</summary>
    public static string ToPipe(IEnumerable<BoardEntry> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            sb.Append(r.Name).Append('|')
              .Append(r.Score.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(r.Seconds.ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(r.Text).Append('|')
              .Append(r.Date).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The date text of an entry written at <paramref name="utc"/>, as the table has always kept it.</summary>
    public static string DateText(DateTimeOffset utc) =>
        utc.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    /// <summary>True when <paramref name="a"/> stands above <paramref name="b"/> in the table's order.</summary>
    public static bool RanksAbove(BoardEntry a, BoardEntry b)
    {
        if (a.Score != b.Score) return a.Score > b.Score;
        int d = CompareUtf8(a.Date, b.Date);
        return d != 0 ? d < 0 : CompareUtf8(a.Name, b.Name) < 0;
    }

    /// <summary>Compares two texts by their UTF-8 bytes (code point order), as both databases compare the table's texts.</summary>
    public static int CompareUtf8(string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            char x = a[i], y = b[i];
            if (x == y) continue;
            // UTF-16 order differs from code point order only where a surrogate meets a character at U+E000 or above.
            bool sx = char.IsSurrogate(x), sy = char.IsSurrogate(y);
            if (sx != sy && (x >= '\uE000' || y >= '\uE000')) return sx ? 1 : -1;
            return x < y ? -1 : 1;
        }
        return a.Length.CompareTo(b.Length);
    }
}
