using System.Diagnostics;
using Rollway.Engine;

namespace Rollway.Engine.Tests.Store;

public sealed class StoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "rollway-store-" + Guid.NewGuid().ToString("N"));
    readonly List<string> warnings = new();
    readonly Action<LogLevel, string> listen;

    public StoreTests()
    {
        listen = (level, msg) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(msg); };
        Log.Written += listen;
    }

    public void Dispose()
    {
        Log.Written -= listen;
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
        using (var s = SqliteStore.Open(Path.Combine(dir, "store.db")))
        {
            Assert.Equal(-5, s.GetInt("Diamond", 100));
            Assert.Equal(0.25f, s.GetFloat("Volume", 1f));
            Assert.Equal("Ada Lovelace ✓", s.GetString("PlayerName", "xxx"));
            s.DeleteAll();
            Assert.False(s.HasKey("Diamond"));
        }
        using (var s = SqliteStore.Open(Path.Combine(dir, "store.db")))
            Assert.Equal(100, s.GetInt("Diamond", 100));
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
    public void A_value_survives_the_writer_being_killed_right_after_the_write()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreProbe.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add("BestDistance");
        psi.ArgumentList.Add("4321");
        using var p = Process.Start(psi);
        var line = p.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        p.Kill(); // SIGKILL: no clean shutdown, no checkpoint
        p.WaitForExit();
        using var s = SqliteStore.Open(Path.Combine(dir, "store.db"));
        Assert.Equal(4321, s.GetInt("BestDistance"));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_with_defaults()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "store.db");
        var junk = new byte[4096];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(path, junk);

        var store = SqliteStore.OpenOrRecover(dir);
        Assert.IsType<SqliteStore>(store);
        Assert.Equal(100, store.GetInt("Diamond", 100));
        store.SetInt("Diamond", 3);
        Assert.Equal(3, store.GetInt("Diamond", 100));

        var aside = Directory.GetFiles(dir, "store.db.unreadable-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.Contains(path, warning);
        Assert.Contains(aside, warning);
        ((IDisposable)store).Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_a_working_in_memory_store()
    {
        Directory.CreateDirectory(dir);
        string blocked = Path.Combine(dir, "sub");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var store = SqliteStore.OpenOrRecover(blocked);
        Assert.IsType<MemoryStore>(store);
        store.SetInt("Diamond", 9);
        Assert.Equal(9, store.GetInt("Diamond"));
        Assert.Contains(blocked, Assert.Single(warnings));
    }

    [Fact]
    public void A_store_that_turns_read_only_keeps_what_was_written_and_warns_once()
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "store.db");
        using (var s = SqliteStore.Open(path)) s.SetInt("BestDistance", 77);
        using (var s = SqliteStore.Open(path))
        {
            // Another process (or a read-only remount) locks the file for writing from here on.
            using var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
            locker.Open();
            using (var begin = locker.CreateCommand()) { begin.CommandText = "PRAGMA busy_timeout=0; BEGIN EXCLUSIVE"; begin.ExecuteNonQuery(); }
            s.SetInt("Diamond", 5);
            s.SetInt("Diamond", 6);
            Assert.Equal(6, s.GetInt("Diamond"));
            s.Flush();
            Assert.True(s.WriteFailed);
            Assert.Single(warnings);
        }
        using (var s = SqliteStore.Open(path)) Assert.Equal(77, s.GetInt("BestDistance"));
    }
}
