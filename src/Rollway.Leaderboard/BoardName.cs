using System.Text;
using Rollway.Common;

namespace Rollway.Leaderboard;

/// <summary>How the service cleans a name before it keeps it.</summary>
internal static class BoardName
{
    /// <summary>
    /// The name as the service keeps it: the game's own cleaning (no "|" or "/", no line breaks or other control
    /// characters, trimmed, cut to <paramref name="maxLength"/> UTF-16 units), after the characters that reorder or
    /// hide text are taken out too: the bidirectional marks, embeddings, overrides and isolates, and halves of
    /// surrogate pairs that stand alone (no text encoding can carry them). Empty when nothing is left.
    /// </summary>
    public static string Clean(string? raw, int maxLength)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        StringBuilder? sb = null;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            bool drop;
            if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
            {
                sb?.Append(c).Append(raw[i + 1]);
                i++;
                continue;
            }
            drop = char.IsSurrogate(c) || BoardDatabase.IsDirectionMark(c);
            if (drop) sb ??= new StringBuilder(raw, 0, i, raw.Length);
            else sb?.Append(c);
        }
        return BoardDatabase.CleanName(sb?.ToString() ?? raw, maxLength);
    }
}
