/*
 * Turns marked-up text into a flat list of styled pieces, plus the same text without the tags it
 * recognises. Parse scans from left to right and gathers characters into a run; Apply recognises a
 * tag and changes the open styles, with TryColor resolving colour values. The run must be flushed
 * into a piece before a style changes, since a piece takes the styles open at that moment. A piece
 * without its own colour or size leaves that choice to the label.
 */
using System.Globalization;
using System.Text;

namespace Rollway.Engine;

/// <summary>One styled word (with its trailing space) of a rich label, or a forced line break.</summary>
internal struct RichPiece
{
    public string Text, Trimmed;
    public Color Color;
    public float Size;
    public bool HasColor, HasSize, Bold, Break;
    public float Width, TrimmedWidth; // reference units, filled in by the layout
}

/// <summary>
/// Reads the rich label markup: &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;, &lt;size=N&gt; (reference units), &lt;b&gt;,
/// each closed by its &lt;/…&gt;. A tag it does not know stays in the text as written.
/// </summary>
internal static class RichText
{
    public static string Parse(string text, List<RichPiece> pieces)
    {
        pieces.Clear();
        text ??= "";
        // Used as stacks whose last entry wins, so closing an inner tag brings back the outer
        // value. Each kind of style is tracked apart, so tags of different kinds may overlap
        // without nesting.
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0;
        var run = new StringBuilder();
        var plain = new StringBuilder();

        void Flush()
        {
            if (run.Length == 0) return;
            string s = run.ToString();
            pieces.Add(new RichPiece
            {
                Text = s, Trimmed = s.TrimEnd(' '),
                HasColor = colors.Count > 0, Color = colors.Count > 0 ? colors[^1] : default,
                HasSize = sizes.Count > 0, Size = sizes.Count > 0 ? sizes[^1] : 0f,
                Bold = bold > 0,
            });
            plain.Append(s);
            run.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Apply changes nothing when it returns false, and the '<' is then kept as an
                // ordinary character. In "1 < 2" followed by a bold tag, the first '<' pairs with
                // that tag's '>' and is refused, and the bold tag is still read when the scan
                // reaches it.
                if (close > i && Apply(text.Substring(i + 1, close - i - 1), colors, sizes, ref bold, Flush))
                {
                    i = close;
                    continue;
                }
            }
            if (c == '\n')
            {
                Flush();
                pieces.Add(new RichPiece { Text = "", Trimmed = "", Break = true });
                plain.Append('\n');
                continue;
            }
            run.Append(c);
            // Waits for the last of several spaces, so that they all stay with the word before
            // them and can be trimmed at a line's end.
            if (c == ' ' && (i + 1 >= text.Length || text[i + 1] != ' ')) Flush();
        }
        Flush();
        return plain.ToString();
    }

    static bool Apply(string tag, List<Color> colors, List<float> sizes, ref int bold, Action flush)
    {
        tag = tag.Trim();
        switch (tag.ToLowerInvariant())
        {
            case "b": flush(); bold++; return true;
            // A closing tag with nothing open is still swallowed, and the count stops at 0 so that
            // a stray one cannot cancel a later opening.
            case "/b": flush(); bold = Math.Max(0, bold - 1); return true;
            case "/color": flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true;
            case "/size": flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..].Trim('"', '\''), out var col))
        {
            flush();
            colors.Add(col);
            return true;
        }
        // The invariant culture keeps the decimal separator a dot on every system. Zero, negative
        // and NaN sizes are refused, which leaves the tag in the text.
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)
            && float.TryParse(tag[5..].Trim('"', '\''), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f)
        {
            flush();
            sizes.Add(size);
            return true;
        }
        return false;
    }

    /// <summary>A colour from "#rgb", "#rrggbb", "#rrggbbaa" or a few names (theme names included).</summary>
    public static bool TryColor(string s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            string hex = s[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                var sb = new StringBuilder();
                // Each digit is doubled: "ff0" becomes "ffff00", and a fourth digit works the same
                // way, "f008" giving "ff000088".
                foreach (char h in hex) sb.Append(h).Append(h);
                hex = sb.ToString();
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            foreach (char h in hex) if (!Uri.IsHexDigit(h)) return false;
            color = Color.FromHex(hex);
            return true;
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = UiTheme.Danger; return true;
            case "green": color = UiTheme.Primary; return true;
            case "blue": color = UiTheme.Secondary; return true;
            case "yellow": case "gold": case "accent": color = UiTheme.Accent; return true;
            case "purple": color = UiTheme.Premium; return true;
            case "grey": case "gray": case "muted": color = UiTheme.TextMuted; return true;
            default: return false;
        }
    }
}
