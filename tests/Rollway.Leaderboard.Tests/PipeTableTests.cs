/*
 * Checks how PipeTable turns lines of name, score, seconds, text and date into entries, and when
 * it refuses a text as a whole. Damaged fields are tolerated, but a line without any '|' is not.
 */
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

public sealed class PipeTableTests
{
    /// <summary>
    /// Blank lines are skipped, and an empty text is a valid table without entries. A number with a
    /// leading space or beyond the int range reads as 0, while a sign is accepted.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("\n\n", "")]
    [InlineData("Ann|120|33|hi|2026-01-02", "Ann,120,33,hi,2026-01-02")]
    [InlineData("\nAnn|1|2|t|d\n\n\nBob|3|4|u|e\n", "Ann,1,2,t,d;Bob,3,4,u,e")]
    [InlineData("Ann|1|2|t|d\r\nBob|3|4|u|e\r\n", "Ann,1,2,t,d;Bob,3,4,u,e")]
    [InlineData("Ann|12x|-|t|d", "Ann,0,0,t,d")]                       // bad numbers read as 0
    [InlineData("Ann|99999999999|2.5|t|d", "Ann,0,0,t,d")]
    [InlineData("Ann| 7|+3||", "Ann,0,3,,")]
    [InlineData("Ann|-7", "Ann,-7,0,,")]                                // missing fields read as empty
    [InlineData("Ann|5|6|t|d|extra|more", "Ann,5,6,t,d")]
    [InlineData("|5|0||", ",5,0,,")]
    public void Reads_pipe_form(string text, string expected)
    {
        Assert.True(PipeTable.TryParse(text, out var entries));
        string got = string.Join(';', entries.Select(e => $"{e.Name},{e.Score},{e.Seconds},{e.Text},{e.Date}"));
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("<html><body>Bad Gateway</body></html>")]
    [InlineData("Ann|1|2|t|d\n<html>\n")]
    [InlineData("{\"error\": \"quota\"}")]
    public void Refuses_what_is_no_pipe_form(string text)
    {
        Assert.False(PipeTable.TryParse(text, out var entries));
        // Good lines before the bad one are dropped too.
        Assert.Empty(entries);
    }
}
