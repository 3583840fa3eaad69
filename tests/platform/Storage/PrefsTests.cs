/*
 * Checks the stored settings at two levels: PrefsStore, opened on a path, and Prefs, the static
 * facade that opens prefs.db in the data folder by itself. Most tests write, close and reopen, so
 * that the file and not memory answers. Others damage the file, hold its lock from a second
 * connection, or make it unwritable, and check that values stay readable for the run and that
 * failures are reported once. Prefs keeps its failure report in static state, so tests that cause
 * one reset it before and after.
 */
using Kelvane.Platform.Tests.Files;
using Microsoft.Data.Sqlite;

namespace Kelvane.Platform.Tests.Storage;

public class PrefsTests
{
    [Fact]
    public void Values_survive_a_reopen()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path))
        {
            store.SetInt("unlock_level", 5);
            store.SetInt("negative", -7);
            store.SetString("levelScoreString", "12|0|33");
            store.SetString("unicode", "Zoë 🏍");
            store.SetString("empty", "");
        }
        // The first store is disposed by now, so these values come from the file.
        using (var store = PrefsStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(5, store.GetInt("unlock_level", 1));
            Assert.Equal(-7, store.GetInt("negative"));
            Assert.Equal("12|0|33", store.GetString("levelScoreString", "x"));
            Assert.Equal("Zoë 🏍", store.GetString("unicode"));
            // A stored empty string is a value and must not fall back to the default.
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.True(store.HasKey("empty"));
        }
    }

    [Fact]
    public void Each_write_is_on_disk_before_the_call_returns()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using var writer = PrefsStore.Open(path);
        // There is no Flush or Close before the second store reads, so the write has to commit by
        // itself.
        writer.SetInt("best", 42);
        // A second, independent connection sees the committed value while the writer stays open.
        using var reader = PrefsStore.Open(path);
        Assert.Equal(42, reader.GetInt("best"));
    }

    [Fact]
    public void The_file_uses_the_wal_journal()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path)) store.SetInt("a", 1);
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // The WAL mode is recorded in the database file, so a plain connection that never asked
        // for it reports it too.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_type_answer_the_default()
    {
        using var folder = new TempDataFolder();
        using var store = PrefsStore.Open(folder.File("prefs.db"));
        Assert.Equal(3, store.GetInt("nothing", 3));
        Assert.Equal("d", store.GetString("nothing", "d"));
        Assert.False(store.HasKey("nothing"));

        store.SetString("k", "text");
        Assert.Equal(9, store.GetInt("k", 9));
        // A key holds one value of one type: writing the number replaces the text, so GetString
        // falls back to its default from now on.
        store.SetInt("k", 4);
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(4, store.GetInt("k", 9));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_values()
    {
        using var folder = new TempDataFolder();
        using var store = PrefsStore.Open(folder.File("prefs.db"));
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.Equal("gone", store.GetString("b", "gone"));
    }

    [Theory]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("a\" OR \"1\"=\"1")]
    [InlineData("$key")]
    [InlineData("key with spaces and ümlauts")]
    public void Keys_are_data_not_sql(string key)
    {
        using var folder = new TempDataFolder();
        using var store = PrefsStore.Open(folder.File("prefs.db"));
        // A bystander row: if the key were pasted into the SQL, a condition such as OR "1"="1"
        // could change or delete this one too.
        store.SetInt("other", 1);
        store.SetInt(key, 2);
        Assert.Equal(2, store.GetInt(key));
        Assert.Equal(1, store.GetInt("other"));
        store.DeleteKey(key);
        Assert.False(store.HasKey(key));
        Assert.True(store.HasKey("other"));
    }

    [Theory]
    [InlineData(new byte[] { 0x47, 0x41, 0x52, 0x42, 0x41, 0x47, 0x45, 0x21, 0x0A, 0x00, 0xFF })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6B, 0x22, 0x3A, 0x31, 0x7D })]
    public void A_file_that_is_not_a_database_is_moved_aside_and_defaults_are_used(byte[] garbage)
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        // Pad to more than one page so SQLite reads a header it must reject.
        var content = new byte[8192];
        // Repeats the short pattern until the whole 8192 bytes are filled.
        for (int i = 0; i < content.Length; i++) content[i] = garbage[i % garbage.Length];
        File.WriteAllBytes(path, content);
        using var log = new LogCapture();

        using var store = PrefsStore.Open(path);

        Assert.True(store.IsPersistent);
        Assert.Equal(1, store.GetInt("unlock_level", 1));
        // The damaged file is renamed, not deleted, and must keep its bytes so the player's data
        // can still be looked at.
        var aside = Directory.GetFiles(folder.Path, "prefs.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        // The log line has to name the new path, or nobody could find the file that was set aside.
        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains(aside[0]));

        // The fresh file works and keeps what is written from now on.
        store.SetInt("unlock_level", 2);
        store.Close();
        using var again = PrefsStore.Open(path);
        Assert.Equal(2, again.GetInt("unlock_level", 1));
        // Still one: the second open took the fresh file as sound and moved nothing aside.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path))
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 200));
        // Keep the 100-byte header valid, wreck everything after the first page.
        var bytes = File.ReadAllBytes(path);
        // 400 values of 200 characters are about 80,000 bytes. Closing the last connection copies
        // SQLite's WAL into the main file, so they are in these bytes; the check makes sure there
        // are pages to wreck.
        Assert.True(bytes.Length > 8192);
        for (int i = 4096; i < bytes.Length; i++) bytes[i] = 0xA5;
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();

        using var reopened = PrefsStore.Open(path);

        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        // The reopened store starts from an empty file, so even keys that were stored are missing.
        Assert.False(reopened.HasKey("key1"));
        Assert.True(log.Contains("is damaged"));
    }

    [Fact]
    public void Facade_opens_prefs_db_in_the_data_folder_on_first_use()
    {
        using var folder = new TempDataFolder();
        // There is no call to Open: the first use opens the file in the folder that TempDataFolder
        // has set.
        Prefs.SetInt("music", 0);
        Prefs.SetString("ServerHost", "http://example.test/");
        Assert.True(File.Exists(folder.File("prefs.db")));
        Prefs.Close();
        // Reading after Close opens the file again, so the 0 comes from disk. It also shows that a
        // stored 0 is not taken for a missing key, which would give 1.
        Assert.Equal(0, Prefs.GetInt("music", 1));
        Assert.Equal("http://example.test/", Prefs.GetString("ServerHost"));
        Assert.True(Prefs.HasKey("music"));
        Prefs.DeleteKey("music");
        Assert.False(Prefs.HasKey("music"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("ServerHost"));
    }

    [Fact]
    public void Changing_the_data_folder_reopens_the_facade_there()
    {
        using var first = new TempDataFolder();
        Prefs.SetInt("a", 1);
        // Making a second folder switches the data folder, and the facade must follow without
        // being closed by hand.
        using var second = new TempDataFolder();
        Assert.False(Prefs.HasKey("a"));
        Prefs.SetInt("a", 2);
        // Back in the first folder the value is 1, so the 2 went to the second file and did not
        // overwrite this one.
        DataFolder.Override(first.Path);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void A_closed_store_answers_defaults_and_logs()
    {
        using var folder = new TempDataFolder();
        var store = PrefsStore.Open(folder.File("prefs.db"));
        store.SetInt("a", 1);
        store.Close();
        using var log = new LogCapture();
        // Neither a read nor a write throws after Close: the read gives its default, not the
        // stored 1, and the write is dropped with a log line.
        Assert.Equal(7, store.GetInt("a", 7));
        store.SetInt("a", 2);
        Assert.True(log.Contains("closed store"));
    }

    [Fact]
    public void A_write_while_another_program_holds_the_lock_is_kept_read_back_and_written_later()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using var store = PrefsStore.Open(path);
        store.SetInt("best", 1);
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // Takes the write lock at once, without waiting for a first write, and holds it until
            // the ROLLBACK below.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        using var log = new LogCapture();

        store.SetInt("best", 2);
        store.SetString("name", "kept");

        Assert.True(store.HasPendingWrites);
        Assert.True(store.IsPersistent, "a lock is no reason to stop saving");
        // The file still holds 1, so the kept write must be looked up before the file.
        Assert.Equal(2, store.GetInt("best"));
        Assert.Equal("kept", store.GetString("name"));
        // Two writes were locked out, but the lock is reported once.
        Assert.Single(log.Lines, l => l.Contains("is locked by another program"));

        using (var rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // With the lock gone, Flush moves the kept writes into the file, where an independent
        // store can read them.
        Assert.True(store.Flush());
        Assert.False(store.HasPendingWrites);
        using var reader = PrefsStore.Open(path);
        Assert.Equal(2, reader.GetInt("best"));
        Assert.Equal("kept", reader.GetString("name"));
    }

    [Fact]
    public void A_write_kept_under_a_lock_reaches_the_file_on_close()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        var store = PrefsStore.Open(path);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            // The order matters when the kept writes are replayed: if the delete came last, it
            // would wipe out the level too.
            store.DeleteAll();
            store.SetInt("level", 3);
        }
        // The lock ended with the block above, when its connection was disposed, so Close can
        // write to the file itself.
        store.Close();
        using var reopened = PrefsStore.Open(path);
        Assert.Equal(3, reopened.GetInt("level"));
    }

    public static TheoryData<string> UnwritableCases => new() { "read-only", "full" };

    [Theory]
    [MemberData(nameof(UnwritableCases))]
    public void A_file_that_cannot_be_written_is_not_durable_says_so_once_and_reads_what_was_written(string why)
    {
        using var folder = new TempDataFolder();
        // A failure is reported once and remembered in a static, so one left by an earlier test
        // would hide this one.
        Prefs.ResetSavingFailedForTests();
        // Opened through Prefs, so this store is the one behind the facade, and the failure
        // simulated on it hits the Prefs calls below.
        var store = Prefs.Open(folder.File("prefs.db"));
        store.SetString("old", "stored");
        var reasons = new List<string>();
        Prefs.SavingFailed += reasons.Add;
        try
        {
            if (why == "read-only") store.SimulateReadOnlyForTests();
            else store.SimulateFullDiskForTests();
            using var log = new LogCapture();

            // Large enough to need a new page of the file.
            Prefs.SetString("levelScoreString", new string('9', 20000));
            Prefs.SetInt("unlock", 4);
            Prefs.DeleteKey("old");

            // All three changes failed to reach the file, yet they read back from memory. The
            // delete must also hide "old", which the file still holds.
            Assert.False(store.IsPersistent);
            Assert.True(Prefs.CannotSave);
            Assert.Equal(new string('9', 20000), Prefs.GetString("levelScoreString"));
            Assert.Equal(4, Prefs.GetInt("unlock"));
            Assert.False(Prefs.HasKey("old"));
            // Three changes failed, but the event and the log line come once.
            Assert.Single(reasons);
            Assert.Single(log.Lines, l => l.Contains("will not be kept after this run"));
            // Taking the notice clears it, so the second call gives null and the player is told
            // once.
            Assert.NotNull(Prefs.TakeSavingFailedNotice());
            Assert.Null(Prefs.TakeSavingFailedNotice());
        }
        finally
        {
            // This is a new delegate, but it equals the one added because target and method are
            // the same, so the handler is removed. Left in place, the static event would go on
            // calling it in later tests.
            Prefs.SavingFailed -= reasons.Add;
            Prefs.ResetSavingFailedForTests();
        }
    }

    [Fact]
    public async Task A_store_that_cannot_be_made_keeps_settings_for_the_run_and_tells_the_game_once_on_its_thread()
    {
        using var folder = new TempDataFolder();
        // A plain file stands where the path below needs a folder, so the database cannot be
        // created.
        File.WriteAllText(folder.File("blocker"), "a file where the folder should be");
        Prefs.ResetSavingFailedForTests();
        var reasons = new List<string>();
        Prefs.SavingFailed += reasons.Add;
        try
        {
            // Opened on the thread pool, as the program's preload does.
            await Task.Run(() => Prefs.Open(folder.File("blocker/prefs.db")));
            // The open has already failed on the pool thread, but the event is held back until the
            // game's next call to Prefs.
            Assert.Empty(reasons);

            Prefs.SetInt("unlock", 3);
            Prefs.SetInt("unlock", 4);

            // Two writes after the failure, one report.
            Assert.Single(reasons);
            Assert.Equal(4, Prefs.GetInt("unlock"));
            Assert.False(Prefs.Store.IsPersistent);
        }
        finally
        {
            Prefs.SavingFailed -= reasons.Add;
            Prefs.ResetSavingFailedForTests();
        }
    }

    private static SqliteConnection HoldLock(string path)
    {
        // The caller owns the returned connection. The transaction belongs to it and not to the
        // command disposed here, so the lock lasts until the connection is disposed.
        var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return other;
    }

    [Fact]
    public void Writes_a_lock_keeps_out_past_close_are_kept_in_the_journal_and_merged_at_the_next_open()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var first = PrefsStore.Open(path))
        {
            // The file gets an older value and a key to delete, so the merge has to change both
            // and not merely add rows.
            first.SetInt("gone", 1);
            first.SetInt("unlock_level", 2);
        }
        var store = PrefsStore.Open(path);
        using (HoldLock(path))
        {
            store.SetInt("unlock_level", 3);
            store.SetString("levelScoreString", "41|0");
            store.DeleteKey("gone");
            // The journal is there before the quit: a kill now loses nothing either.
            Assert.True(File.Exists(store.JournalPath));
            // False because the lock is still held after 50 ms. Close then runs under the lock as
            // well, so the writes can reach the next run through the journal alone.
            Assert.False(store.FlushOrKeep(busyMs: 50));
            store.Close();
        }
        Assert.True(File.Exists(path + PrefsStore.JournalSuffix));

        using (var reopened = PrefsStore.Open(path))
        {
            Assert.Equal(3, reopened.GetInt("unlock_level"));
            Assert.Equal("41|0", reopened.GetString("levelScoreString"));
            Assert.False(reopened.HasKey("gone"));
            Assert.False(reopened.HasPendingWrites);
        }
        // The journal must go once it is merged, or a later open would replay it over newer
        // values.
        Assert.False(File.Exists(path + PrefsStore.JournalSuffix));
        // Merged into the file itself, not only read back.
        using var plain = new SqliteConnection($"Data Source={path};Pooling=False");
        plain.Open();
        using var cmd = plain.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM prefs WHERE key = 'unlock_level'";
        // The literal is a long because Microsoft.Data.Sqlite returns integer columns as long; a
        // boxed int would not be equal to it.
        Assert.Equal(3L, cmd.ExecuteScalar());
    }

    [Fact]
    public void A_damaged_journal_is_moved_aside_and_the_file_opens_as_it_was()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var first = PrefsStore.Open(path)) first.SetInt("unlock_level", 2);
        // The closing brace is missing, so the text does not parse as JSON.
        File.WriteAllText(path + PrefsStore.JournalSuffix, "{\"set\":[{\"key\":1}]");
        using var log = new LogCapture();
        using var store = PrefsStore.Open(path);
        Assert.Equal(2, store.GetInt("unlock_level"));
        Assert.True(store.IsPersistent);
        // Moved away from its name, so the next open does not meet the same damage again.
        Assert.False(File.Exists(path + PrefsStore.JournalSuffix));
        Assert.True(log.Contains("cannot be read"));
    }

    [SkippableFact]
    public void A_folder_that_cannot_be_written_still_shows_the_progress_it_holds()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        // Written and closed while the folder still works, so the 5 is in the file before the
        // store is kept from opening it normally.
        using (var first = PrefsStore.Open(path)) first.SetInt("unlock_level", 5);
        // SQLite cannot make its shared-memory file, as in a read-only or full folder (a
        // permission bit would not stop a root user running the tests).
        File.CreateSymbolicLink(path + "-shm", folder.File("missing/prefs.db-shm"));
        // The link points into a folder that does not exist, so SQLite fails to create the file
        // behind it. The store must still open and read, just without claiming to save.
        using var store = PrefsStore.Open(path);
        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("unlock_level"));
    }

    [SkippableFact]
    public void A_prefs_db_linked_out_of_the_data_folder_is_never_written()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        using var folder = new TempDataFolder();
        using var outside = new TempDataFolder();
        // The WAL is tested like the database because SQLite writes to it too, and a link there
        // would lead those writes out of the folder.
        foreach (var companion in new[] { "prefs.db", "prefs.db-wal" })
        {
            string target = outside.File("target-" + companion);
            File.WriteAllText(target, "not to be touched");
            File.CreateSymbolicLink(folder.File(companion), target);
            DataFolder.Override(folder.Path);
            // Resets the report on each round; otherwise the second would find its notice already
            // used up by the first.
            Prefs.ResetSavingFailedForTests();

            // The first use in this round opens the store, which is when the link is met. The
            // value is then kept in memory.
            Prefs.SetInt("unlock_level", 4);

            Assert.Equal(4, Prefs.GetInt("unlock_level"));
            Assert.False(Prefs.Store.IsPersistent);
            Assert.NotNull(Prefs.TakeSavingFailedNotice());
            Prefs.Close();
            // Read after Close, so a write made as late as closing would show as well.
            Assert.Equal("not to be touched", File.ReadAllText(target));
            // Removes the link, not its target, so the next round meets its own link alone.
            File.Delete(folder.File(companion));
        }
        Prefs.ResetSavingFailedForTests();
    }
}
