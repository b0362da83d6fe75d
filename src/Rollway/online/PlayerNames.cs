using System.Text;
using Rollway.Common;

namespace Rollway.Online;

/// <summary>
/// The player's name as the board keys it, and names from the board as the screens show them.
/// </summary>
public static class PlayerNames
{
    /// <summary>Fewest characters a chosen name may have.</summary>
    public const int MinLength = 3;

    /// <summary>Most characters of a received name that are kept for the screen; the label cuts the rest with an ellipsis.</summary>
    public const int MaxShownLength = 64;

    /// <summary>
    /// The name as it is stored and sent: without the pipe form's separators ("/" and "|"), which the add request drops
    /// anyway, without control characters, and with each space turned into "_". Null reads as empty.
    /// </summary>
    public static string Clean(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (c == '/' || c == '|' || char.IsControl(c) || IsDirectionControl(c)) continue;
            sb.Append(c == ' ' ? '_' : c);
        }
        return sb.ToString();
    }

    /// <summary>True when a cleaned name is long enough to be chosen.</summary>
    public static bool IsAcceptable(string cleaned) => cleaned != null && cleaned.Length >= MinLength;

    /// <summary>
    /// A received name made safe to draw: control characters (a NUL would end the text early) and the marks that
    /// reorder text (right-to-left overrides, embeddings, isolates) removed, line and paragraph separators too, and cut
    /// to <see cref="MaxShownLength"/> characters without splitting a surrogate pair.
    /// </summary>
    public static string ForDisplay(string received)
    {
        if (string.IsNullOrEmpty(received)) return "";
        bool clean = received.Length <= MaxShownLength;
        if (clean)
            foreach (char c in received)
                if (char.IsControl(c) || IsDirectionControl(c)) { clean = false; break; }
        if (clean) return received;
        var sb = new StringBuilder(Math.Min(received.Length, MaxShownLength));
        foreach (char c in received)
        {
            if (char.IsControl(c) || IsDirectionControl(c)) continue;
            if (sb.Length >= MaxShownLength && !(char.IsLowSurrogate(c) && sb.Length > 0 && char.IsHighSurrogate(sb[^1]))) break;
            sb.Append(c);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    /// <summary>The marks that reorder text, and the line and paragraph separators.</summary>
    static bool IsDirectionControl(char c) =>
        BoardDatabase.IsDirectionMark(c) || c is '\u2028' or '\u2029';
}
