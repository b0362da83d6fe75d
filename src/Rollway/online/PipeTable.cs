using System.Globalization;

namespace Rollway.Online;

/// <summary>Reads the board's pipe form: one entry a line, fields name|score|seconds|text|date.</summary>
public static class PipeTable
{
    /// <summary>
    /// Reads a whole answer. Lines are split on line feeds (a trailing carriage return is dropped) and empty lines are
    /// skipped; a score or seconds field that is no valid integer reads as 0, and missing trailing fields read as empty.
    /// False when some non-empty line has no "|" at all: then the answer is something else (an error page, a proxy's
    /// notice) and no entry is taken from it.
    /// </summary>
    public static bool TryParse(string text, out List<LeaderboardEntry> entries)
    {
        entries = new List<LeaderboardEntry>();
        if (string.IsNullOrEmpty(text)) return true;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int len = end - start;
            if (len > 0 && text[end - 1] == '\r') len--;
            if (len > 0)
            {
                var line = text.AsSpan(start, len);
                if (line.IndexOf('|') < 0) { entries.Clear(); return false; }
                entries.Add(ParseLine(line));
            }
            start = end + 1;
        }
        return true;
    }

    static LeaderboardEntry ParseLine(ReadOnlySpan<char> line)
    {
        // A sixth slot takes whatever follows the date, so that the five fields stay exact.
        Span<Range> f = stackalloc Range[6];
        int n = line.Split(f, '|');
        return new LeaderboardEntry(Text(line, f, n, 0), Number(line, f, n, 1), Number(line, f, n, 2),
            Text(line, f, n, 3), Text(line, f, n, 4));
    }

    static string Text(ReadOnlySpan<char> line, Span<Range> f, int n, int i) => i < n ? line[f[i]].ToString() : "";

    static int Number(ReadOnlySpan<char> line, Span<Range> f, int n, int i) =>
        i < n && int.TryParse(line[f[i]], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
