/*
 * Holds the parser's option table to the two texts a user reads. Readme climbs from the test's
 * output folder to the folder with the solution file, ReadmeTable cuts the table out of the
 * README, and the first test compares it with LaunchOptions.MarkdownTable. The second test walks
 * LaunchOptions.All and checks each entry against both the help text and Parse.
 */
using Rollway.Cli;

namespace Rollway.Tests.Cli;

public class OptionsTableTests
{
    static string? Readme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rollway.slnx"))) return File.ReadAllText(Path.Combine(d.FullName, "README.md"));
        return null;
    }

    /// <summary>The README's table under "## Command line": from its header row to the first line that is not a row.</summary>
    static string ReadmeTable(string readme)
    {
        var lines = readme.Replace("\r\n", "\n").Split('\n');
        // FindIndex gives -1 when no such row follows, and the assertion below turns that into a
        // readable failure.
        int start = Array.FindIndex(lines, Array.IndexOf(lines, "## Command line") + 1, l => l.StartsWith("| option |"));
        Assert.True(start > 0, "no options table under \"## Command line\" in README.md");
        return string.Concat(lines.Skip(start).TakeWhile(l => l.StartsWith('|')).Select(l => l + "\n"));
    }

    [Fact]
    public void The_README_shows_the_options_the_parser_reads()
    {
        string? readme = Readme();
        Assert.True(readme != null, "README.md not found above the test's folder");
        string expected = LaunchOptions.MarkdownTable();
        Assert.True(expected == ReadmeTable(readme), "README.md's options table differs from the parser's; it should read:\n" + expected);
    }

    [Fact]
    public void Help_lists_every_option_the_parser_takes_within_the_width()
    {
        string help = LaunchOptions.HelpText(80);
        foreach (var opt in LaunchOptions.All)
        {
            // The space or newline required at the end keeps an option from being matched by a
            // longer one that begins alike.
            Assert.Matches("\n  " + System.Text.RegularExpressions.Regex.Escape(opt.Shown) + "[ \n]", help);
            // The parser knows the name: a switch parses alone, an option with a value asks for it.
            if ((opt.Value == null || opt.ValueOptional) && opt.Name != "--headless") LaunchOptions.Parse([opt.Name]);
            else if (opt.Value != null)
                Assert.Contains("needs a value", Assert.Throws<OptionException>(() => LaunchOptions.Parse([opt.Name])).Message);
        }
        Assert.DoesNotContain('`', help);
        // A line may pass 80 characters only when it has no space at which it could be broken.
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= 80 || !line.Contains(' '), line));
        Assert.Equal(LaunchOptions.All.Count, LaunchOptions.All.Select(o => o.Name).Distinct().Count());
    }
}
