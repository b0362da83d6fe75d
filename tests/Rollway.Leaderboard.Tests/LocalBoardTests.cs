/*
 * Plays scores through the game's client into a board kept in a folder, then checks the table the
 * client shows. The tests cover a new board with its default rows, one opened again by a second
 * session, and one whose file is no database. Each test has a folder of its own, removed
 * afterwards.
 */
using Rollway.Online;

namespace Rollway.Leaderboard.Tests;

/// <summary>The board the game keeps in its data folder when no service is configured.</summary>
public sealed class LocalBoardTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-lb-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never made the folder ends up here too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Fresh_board_shows_the_default_table_with_the_player_in_it()
    {
        using var board = new LocalBoardTransport(folder);
        using var rig = new ClientRig(board);
        rig.Submit("Ann", 300);

        var table = rig.Client.SortedTable();
        Assert.Equal(LocalBoardTransport.DefaultEntries.Count + 1, table.Count);
        Assert.Equal(["ACE", "NOVA", "BLAZE", "Ann", "ORBIT"], table.Take(5).Select(e => e.Name));
        Assert.Equal(table.Select(e => e.Score).OrderByDescending(s => s), table.Select(e => e.Score));
        Assert.Equal(Path.Combine(folder, LocalBoardTransport.FileName), board.FilePath);
    }

    [Fact]
    public void Best_scores_last_across_sessions_and_defaults_are_not_added_twice()
    {
        using (var board = new LocalBoardTransport(folder))
        using (var rig = new ClientRig(board))
        {
            rig.Submit("Ann", 900);
            // A lower score must not replace the 900 already held, nor may the 200 sent in the
            // second session.
            rig.Submit("Ann", 100);
            rig.Submit("Bob|/", 40);
        }
        // The first board is disposed by now, so its scores can only come from the folder.
        using (var board = new LocalBoardTransport(folder))
        using (var rig = new ClientRig(board))
        {
            rig.Submit("Ann", 200);
            var table = rig.Client.SortedTable();
            Assert.Equal(LocalBoardTransport.DefaultEntries.Count + 2, table.Count);
            Assert.Equal(("Ann", 900), (table[0].Name, table[0].Score));
            Assert.Equal(("Bob", 40), (table[^1].Name, table[^1].Score));
            Assert.Single(table, e => e.Name == "ACE");
        }
    }

    [Fact]
    public void Unreadable_board_file_leaves_a_board_in_memory()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalBoardTransport.FileName), "this is not a database, just some text that is long enough");
        using var board = new LocalBoardTransport(folder);
        using var rig = new ClientRig(board);
        rig.Submit("Ann", 1);
        // A null path is how the board tells that it keeps nothing on disk.
        Assert.Null(board.FilePath);
        Assert.Contains(rig.Client.SortedTable(), e => e.Name == "Ann");
    }
}
