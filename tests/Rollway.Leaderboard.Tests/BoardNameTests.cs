using Rollway.Leaderboard;

namespace Rollway.Leaderboard.Tests;

public sealed class BoardNameTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann Bob  ", "Ann Bob")]
    [InlineData("A|n/n", "Ann")]
    [InlineData("N\0U\0L", "NUL")]
    [InlineData("a\u0001b\u001Fc\u007Fd\u0085e\u009F", "abcde")]
    [InlineData("line\r\nbreak\u2028and\u2029para", "linebreakandpara")]
    [InlineData("\u202Eevil\u202C \u202Ax\u202B\u202D", "evil x")]
    [InlineData("\u2066i\u2067s\u2068o\u2069 \u200Em\u200F\u061C", "iso m")]
    [InlineData("Zoë \U0001F600", "Zoë \U0001F600")]
    [InlineData("\u202E \u0000 | / \u2069", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Name_loses_what_cannot_be_shown_or_reorders_text(string? raw, string kept)
    {
        Assert.Equal(kept, BoardName.Clean(raw, 32));
    }

    [Fact]
    public void Lone_halves_of_surrogate_pairs_are_dropped()
    {
        // Built here: a test case's text would lose them on its way to the runner.
        Assert.Equal("lonehalfs\U0001F600", BoardName.Clean("lone\uD800half\uDC00s\uDBFF\uD83D\uDE00", 32));
    }

    [Theory]
    [InlineData("abcdefgh", 5, "abcde")]
    [InlineData("abcd\U0001F600", 5, "abcd")]     // a pair is never cut in half
    [InlineData("abc \u202Ed", 4, "abc")]         // the cap counts what is kept, and the cut is trimmed
    [InlineData("\u202E\u202E\u202Eabcdef", 4, "abcd")]
    public void Name_is_cut_to_the_cap_without_splitting_a_character(string raw, int cap, string kept)
    {
        Assert.Equal(kept, BoardName.Clean(raw, cap));
    }
}
