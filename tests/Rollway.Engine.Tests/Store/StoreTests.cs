/*
 * Checks that saved values survive closing, killing, locking and damage of the SQLite file behind
 * the store. Tests usually write through one SqliteStore, dispose it, and open the file again to
 * see what really arrived, since a read from the same store could be answered from memory. Where a
 * sudden death matters, Probe starts a separate process that writes or holds the folder, and Kill
 * ends it. Other tests open a raw SQLite connection beside the store to lock the file or plant odd
 * rows. Warnings logged under this test's own engine are collected and checked.
 */
using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Store;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder, the warning list and the host are
/// not shared between tests.
/// </summary>
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only names the folder. A test that needs it creates it, or leaves that to the probe.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "rollway-store-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> listen;
    /// <summary>
    /// Field initializers run before the constructor body, which already needs the host's engine.
    /// </summary>
    readonly HeadlessHost host = new();

    public StoreTests()
    {
        // Only this test's warnings: the tests beside it log too, each under its own engine.
        var engine = host.Engine;
        listen = (level, msg) => { if (level == LogLevel.Warning && GameEngine.Current == engine) lock (warnings) warnings.Add(msg); };
        Log.Written += listen;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on filling its
        // list after the test.
        Log.Written -= listen;
        host.Dispose();
        // A test that never made the folder gets DirectoryNotFoundException here, which is an
        // IOException and so is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_absent_keys_give_the_default_and_delete_all_clears()
    {
        using (var s = SqliteStore.Open(Path.Combine(Directory.CreateDirectory(dir).FullName, "store.db")))
        {
            Assert.Equal(100, s.GetInt("Diamond", 100));
            Assert.Equal("xxx", s.GetString("PlayerName", "xxx"));
            s.SetInt("Diamond", -5);
            s.SetFloat("Volume", 0.25f);
            s.SetString("PlayerName", "Ada Lovelace ✓");
            // A key of another type reads as absent.
            Assert.Equal(7, s.GetInt("Volume", 7));
        }
        // The first store was disposed without a Commit, so these reads also show that closing
        // writes out what is pending.
        using (var s = SqliteStore.Open(Path.Combine(dir, "store.db")))
        {
            Assert.Equal(-5, s.GetInt("Diamond", 100));
            Assert.Equal(0.25f, s.GetFloat("Volume", 1f));
            Assert.Equal("Ada Lovelace ✓", s.GetString("PlayerName", "xxx"));
            s.DeleteAll();
            Assert.False(s.HasKey("Diamond"));
        }
        // A third opening proves that the clearing reached the file and not just the memory of the
        // store that did it.
        using (var s = SqliteStore.Open(Path.Combine(dir, "store.db")))
            Assert.Equal(100, s.GetInt("Diamond", 100));
    }

    /// <summary>
    /// Runs the store in a process of its own, since a kill inside the test process would end the
    /// tests as well. The caller reads its standard output line by line to know how far it has
    /// come.
    /// </summary>
    static Process Probe(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rollway.StoreProbe.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the store probe did not start");
        p.ErrorDataReceived += (_, _) => { };
        // Errors are read and dropped; if nobody emptied the pipe, the probe could block once it
        // was full.
        p.BeginErrorReadLine();
        return p;
    }

    static void Kill(Process p)
    {
        p.Kill(); // SIGKILL: no clean shutdown, no checkpoint
        // Kill returns before the process is gone, and until then it may still hold its file
        // locks, so the wait must come before the folder is opened again.
        Assert.True(p.WaitForExit(10_000));
        p.Dispose();
    }

    [Fact]
    public void Changes_made_in_a_burst_reach_the_file_in_the_order_they_were_made()
    {
        string path = Path.Combine(Directory.CreateDirectory(dir).FullName, "store.db");
        using (var s = SqliteStore.Open(path))
        {
            for (int i = 1; i <= 500; i++) s.SetInt("Diamond", i);
            s.SetInt("BestDistance", 40);
            s.SetString("PlayerName", "gone");
            // Splits the burst: what was set before it must vanish and what comes after must stay.
            // BestDistance therefore ends at 41 and not 40, PlayerName is gone, and Diamond is
            // absent because its 7 is deleted again.
            s.DeleteAll();
            s.SetInt("BestDistance", 41);
            s.SetInt("Diamond", 7);
            s.DeleteKey("Diamond");
            s.SetFloat("Volume", 0.5f);
        }
        using (var s = SqliteStore.Open(path))
        {
            Assert.Equal(41, s.GetInt("BestDistance"));
            Assert.False(s.HasKey("Diamond"));
            Assert.False(s.HasKey("PlayerName"));
            Assert.Equal(0.5f, s.GetFloat("Volume"));
        }
    }

    [Fact]
    public void Frame_after_frame_of_changes_reach_the_file_as_a_store_in_memory_holds_them()
    {
        // Each frame's changes go to the writer in a table that, once written, takes a later frame's changes: none
        // may carry a value or a clearing into the frame after. Some frames wait for the write, others hand theirs
        // over while the one before is still queued.
        string path = Path.Combine(Directory.CreateDirectory(dir).FullName, "store.db");
        var expected = new MemoryStore();
        string[] keys = { "Diamond", "Name", "Best", "Volume" };
        using (var s = SqliteStore.Open(path))
        {
            // Traced to the end: frame 88 clears everything, then sets Diamond and Best to 88;
            // frame 89 changes nothing; frame 90 sets Diamond to 90, then sets Name and deletes it
            // again. The file must hold Diamond 90 and Best 88, with no Name and no Volume, whose
            // last value from frame 85 was cleared.
            for (int frame = 1; frame <= 90; frame++)
            {
                // Both stores get the same calls in the same order. The order within a frame
                // counts: clearing comes before the sets, and deleting Name comes after setting
                // it.
                foreach (IStore store in new IStore[] { s, expected })
                {
                    if (frame % 11 == 0) store.DeleteAll();
                    if (frame % 2 == 0) store.SetInt("Diamond", frame);
                    if (frame % 3 == 0) store.SetString("Name", "n" + frame);
                    if (frame % 5 == 0) store.DeleteKey("Name");
                    if (frame % 11 == 0 || frame % 13 == 0) store.SetInt("Best", frame);
                    if (frame % 17 == 0) store.SetFloat("Volume", frame / 100f);
                }
                if (frame % 4 == 0) Assert.True(s.Flush(TimeSpan.FromSeconds(10)));
                else s.Commit();
            }
        }
        using (var s = SqliteStore.Open(path))
            foreach (var key in keys)
            {
                // HasKey tells an absent key from one whose value equals the default. Reading each
                // key as all three types also compares what a key of another type gives.
                Assert.Equal(expected.HasKey(key), s.HasKey(key));
                Assert.Equal(expected.GetInt(key), s.GetInt(key));
                Assert.Equal(expected.GetString(key), s.GetString(key));
                Assert.Equal(expected.GetFloat(key), s.GetFloat(key));
            }
    }

    [Fact]
    public void A_value_survives_the_writer_being_killed_right_after_the_write()
    {
        var p = Probe("write", dir, "BestDistance", "4321");
        // ReadLine blocks until the probe reports the write, so the kill cannot come too early.
        Assert.Equal("written", p.StandardOutput.ReadLine());
        Kill(p);
        using var s = SqliteStore.Open(Path.Combine(dir, "store.db"));
        Assert.Equal(4321, s.GetInt("BestDistance"));
    }

    [Fact]
    public void A_killed_frame_loop_keeps_every_frame_it_showed()
    {
        // The fixed seed makes the kill points the same in each run.
        var rng = new Random(17);
        for (int kill = 0; kill < 3; kill++)
        {
            var p = Probe("frames", dir, "Diamond");
            // Between 5 and 399 frames, as the upper bound is exclusive.
            int shown = 0, wanted = rng.Next(5, 400);
            string? line;
            while (shown < wanted && (line = p.StandardOutput.ReadLine()) != null) shown = int.Parse(line);
            Kill(p);
            // If the probe ends by itself, ReadLine gives null, the loop stops short and this
            // fails, so a crash is not mistaken for a planned kill.
            Assert.Equal(wanted, shown);
            using var s = SqliteStore.Open(Path.Combine(dir, "store.db"));
            // The probe runs on between the last line read here and the kill, so the stored number
            // may be higher. A lower one would mean that a frame already shown was lost.
            Assert.InRange(s.GetInt("Diamond"), shown, int.MaxValue);
        }
    }

    [Fact]
    public void A_second_holder_of_the_data_folder_is_refused_until_the_first_dies()
    {
        var p = Probe("hold", dir);
        Assert.Equal("held", p.StandardOutput.ReadLine());
        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(dir));
        Assert.Contains(dir, refused.Message);
        Kill(p);
        // The killed holder had no chance to release anything, so the lock must end with its
        // process and not need a leftover file cleaned up.
        using var mine = DataFolderLock.Take(dir);
        Assert.True(mine.Held);
        // A second take is refused within the same process too, as long as the first is held.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(dir));
    }

    [Fact]
    public void The_store_is_closed_at_exit_with_no_write_ahead_log_left_beside_it()
    {
        string path = Path.Combine(Directory.CreateDirectory(dir).FullName, "store.db");
        using (var s = SqliteStore.Open(path))
        {
            for (int i = 0; i < 2000; i++)
            {
                s.SetInt("Diamond", i);
                s.Commit();
                // Waiting each time keeps the changes from being merged, so the log sees a long
                // run of separate writes.
                s.AwaitWritten();
            }
            // The log must exist while the store is open, yet stay within 1 MiB (1 << 20 =
            // 1,048,576 bytes) after 2000 writes.
            Assert.InRange(new FileInfo(path + "-wal").Length, 1, 1 << 20);
        }
        // SQLite copies the log into the database and removes it when the last connection closes
        // cleanly, so a file left here points to a connection still open.
        Assert.False(File.Exists(path + "-wal"));
        using (var s = SqliteStore.Open(path)) Assert.Equal(1999, s.GetInt("Diamond"));
    }

    [Fact]
    public void A_stored_integer_too_big_for_an_int_reads_as_the_nearest_int()
    {
        string path = Path.Combine(Directory.CreateDirectory(dir).FullName, "store.db");
        // Opening and closing a store first creates the kv table that the raw insert needs.
        using (var s = SqliteStore.Open(path)) s.SetString("Marker", "x");
        // With pooling on, disposing would keep the file open in the pool; without it the file is
        // released at the end of the block.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The first two numbers lie outside the int range of about ±2.1 billion and must read
            // as its ends. The other two are a blob and a NULL.
            cmd.CommandText = "INSERT INTO kv VALUES ('Diamond', 99999999999), ('BestDistance', -99999999999), ('StoreX2', x'00ff'), ('StoreShield', NULL)";
            cmd.ExecuteNonQuery();
        }
        using (var s = SqliteStore.Open(path))
        {
            Assert.Equal(int.MaxValue, s.GetInt("Diamond", 100));
            Assert.Equal(int.MinValue, s.GetInt("BestDistance"));
            // A value of a kind the store never writes reads as absent, and the store is kept.
            Assert.Equal(2, s.GetInt("StoreX2", 2));
            Assert.Equal(2, s.GetInt("StoreShield", 2));
        }
        // Odd values are handled quietly; they are no reason to warn or to set the file aside.
        Assert.Empty(warnings);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_with_defaults()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "store.db");
        var junk = new byte[4096];
        // Seeded, so the same junk is written in each run and can be compared byte for byte with
        // the file moved aside.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(path, junk);

        var store = SqliteStore.OpenOrRecover(dir);
        Assert.IsType<SqliteStore>(store);
        Assert.Equal(100, store.GetInt("Diamond", 100));
        store.SetInt("Diamond", 3);
        Assert.Equal(3, store.GetInt("Diamond", 100));

        // Side files may carry the same prefix, so they are filtered out before Single demands
        // exactly one moved database.
        var aside = Directory.GetFiles(dir, "store.db.unreadable-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        // The warning names the old and the new path, so that a player can find the file that was
        // set aside.
        Assert.Contains(aside, warning);
        ((IDisposable)store).Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_working_in_memory_store()
    {
        Directory.CreateDirectory(dir);
        string blocked = Path.Combine(dir, "sub");
        // A file already has the folder's name, so creating the folder fails.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = SqliteStore.OpenOrRecover(blocked);
        Assert.IsType<MemoryStore>(store);
        store.SetInt("Diamond", 9);
        Assert.Equal(9, store.GetInt("Diamond"));
        Assert.Contains(blocked, Assert.Single(warnings));
    }

    [Fact]
    public void A_store_that_refuses_writes_keeps_the_changes_warns_once_and_writes_them_when_it_takes_writes_again()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "store.db");
        using (var s = SqliteStore.Open(path)) s.SetInt("BestDistance", 77);
        using (var s = SqliteStore.Open(path))
        {
            // Another process locks the file for writing.
            var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            locker.Open();
            // The open transaction keeps the write lock until the connection is disposed. With the
            // timeout at 0 the locker itself fails at once if it cannot get the lock.
            using (var begin = locker.CreateCommand()) { begin.CommandText = "PRAGMA busy_timeout=0; BEGIN EXCLUSIVE"; begin.ExecuteNonQuery(); }
            s.SetInt("Diamond", 5);
            // False means that the changes did not reach the file, not that they are lost.
            Assert.False(s.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(s.WriteFailed);
            // Replaces the 5 that is still waiting, so only the 6 may arrive later.
            s.SetInt("Diamond", 6);
            s.SetInt("StoreX2", 9);
            s.Flush(TimeSpan.FromSeconds(1));
            Assert.Equal(6, s.GetInt("Diamond"));
            Assert.Single(warnings);
            // Closing the connection rolls its transaction back and frees the file.
            locker.Dispose();
            // Tried again after a pause: everything kept in memory goes out.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (s.WriteFailed && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.False(s.WriteFailed);
        }
        using (var s = SqliteStore.Open(path))
            Assert.Equal((77, 6, 9), (s.GetInt("BestDistance"), s.GetInt("Diamond"), s.GetInt("StoreX2")));
        // Neither the retries nor the success at the end may add a second warning.
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData(5, false)]   // busy: another process holds the file
    [InlineData(10, false)]  // an I/O error
    [InlineData(13, false)]  // the disk is full
    [InlineData(8, false)]   // read-only
    [InlineData(11, true)]   // damaged
    [InlineData(26, true)]   // not a database
    public void Only_a_file_SQLite_finds_damaged_or_not_a_database_counts_as_damaged(int code, bool damaged)
    {
        // The exception is built by hand from its code, so no broken file or full disk is needed.
        Assert.Equal(damaged, SqliteStore.IsDamage(new Microsoft.Data.Sqlite.SqliteException("probe", code)));
    }

    [Fact]
    public void A_healthy_store_that_cannot_be_opened_for_writing_is_left_in_place_and_read()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "store.db");
        using (var s = SqliteStore.Open(path)) s.SetInt("BestDistance", 6037);
        // A store in the old journal mode, held by another process: switching it to the write-ahead log fails (busy).
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            // The journal mode is stored in the database file, so it still holds when the next
            // connection opens it.
            using (var cmd = c.CreateCommand()) { cmd.CommandText = "PRAGMA journal_mode=DELETE"; cmd.ExecuteNonQuery(); }
        }
        var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        holder.Open();
        // In this journal mode an exclusive transaction shuts out ordinary readers too, yet the
        // saved value must still come back below.
        using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
        var store = SqliteStore.OpenOrRecover(dir);
        Assert.Equal(6037, store.GetInt("BestDistance"));
        store.SetInt("Diamond", 4);
        store.Commit();
        holder.Dispose();
        // A busy file is healthy; moving it aside would cost the player the saved values.
        Assert.Empty(Directory.GetFiles(dir, "store.db.unreadable-*"));
        // Once the file takes writes again, the change made meanwhile goes out.
        ((IDisposable)store).Dispose();
        Assert.Contains(path, Assert.Single(warnings));
        // The old value is still there and the change made while the file was held has joined it.
        using (var s = SqliteStore.Open(path)) Assert.Equal((6037, 4), (s.GetInt("BestDistance"), s.GetInt("Diamond")));
    }
}
