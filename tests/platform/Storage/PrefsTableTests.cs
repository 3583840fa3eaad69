/*
 * Checks the named tables that a PrefsStore keeps beside its main settings in one SQLite file.
 * Tests write through store.Table(name), close the store and open the same path again, so the
 * values read back come from disk. Some use a plain SqliteConnection as a second program, either
 * to look at the file directly or to hold its write lock. Locked-out writes must reach their own
 * table at the next open, and read-only ones must last for the run.
 */
using Kelvane.Platform.Tests.Files;
using Microsoft.Data.Sqlite;

namespace Kelvane.Platform.Tests.Storage;

public class PrefsTableTests
{
    [Fact]
    public void A_table_keeps_its_own_keys_beside_the_settings_across_a_reopen()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path))
        {
            // The same key goes into the settings and two tables with different values, so any
            // mixing of them would show.
            store.SetInt("a.txt", 1);
            var pack = store.Table("pack_mylevels");
            Assert.False(pack.HasKey("a.txt"));
            pack.SetInt("a.txt", 4321);
            pack.SetString("b.txt", "x");
            store.Table("pack_other").SetInt("a.txt", 7);
        }
        using (var store = PrefsStore.Open(path))
        {
            Assert.Equal(1, store.GetInt("a.txt"));
            Assert.Equal(4321, store.Table("pack_mylevels").GetInt("a.txt"));
            Assert.Equal("x", store.Table("pack_mylevels").GetString("b.txt"));
            Assert.Equal(7, store.Table("pack_other").GetInt("a.txt"));
            // Reading a table nothing wrote to makes nothing.
            Assert.Equal(-1, store.Table("pack_never").GetInt("a.txt", -1));
        }
        // Pooling is off so that disposing the connection really closes the file, which the
        // temporary folder has to delete.
        using var plain = new SqliteConnection($"Data Source={path};Pooling=False");
        plain.Open();
        using var cmd = plain.CreateCommand();
        // Sorted by name so the list compares as one string. pack_never is absent: a table is made
        // by its first write, not by a read.
        cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name)";
        Assert.Equal("pack_mylevels,pack_other,prefs", cmd.ExecuteScalar());
    }

    /// <summary>
    /// A table name cannot be passed as an SQL parameter, so its form is checked instead. The cases
    /// are empty, a capital, a hyphen, a leading digit, added SQL and an overlong name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Pack")]
    [InlineData("pack-x")]
    [InlineData("1pack")]
    [InlineData("prefs; DROP TABLE prefs")]
    [InlineData("pack_aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_name_that_could_not_stand_in_sql_is_refused(string name)
    {
        using var folder = new TempDataFolder();
        using var store = PrefsStore.Open(folder.File("prefs.db"));
        Assert.Throws<ArgumentException>(() => store.Table(name));
    }

    [Fact]
    public void Table_writes_a_lock_keeps_out_are_journalled_and_merged_into_their_table()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        // Puts the table and the key in the file first, so the delete below has something to
        // remove at the merge.
        using (var first = PrefsStore.Open(path)) first.Table("pack_x").SetInt("gone.txt", 1);
        var store = PrefsStore.Open(path);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            // Takes SQLite's write lock at once and holds it until the connection closes, so the
            // store can read the file but not write it.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            store.Table("pack_x").SetInt("a.txt", 9000);
            store.Table("pack_x").DeleteKey("gone.txt");
            // This table is not in the file yet, so the merge has to create it as well as fill it.
            store.Table("pack_new").SetInt("a.txt", 5);
            store.SetInt("a.txt", 3);
            Assert.Equal(9000, store.Table("pack_x").GetInt("a.txt"));
            // False because the lock outlasts the 50 ms wait. The store then closes with the lock
            // still held, so the journal alone carries the writes.
            Assert.False(store.FlushOrKeep(busyMs: 50));
            store.Close();
        }
        using var reopened = PrefsStore.Open(path);
        // Nothing is pending because opening the store has already merged the journal.
        Assert.False(reopened.HasPendingWrites);
        Assert.Equal(9000, reopened.Table("pack_x").GetInt("a.txt"));
        Assert.False(reopened.Table("pack_x").HasKey("gone.txt"));
        Assert.Equal(5, reopened.Table("pack_new").GetInt("a.txt"));
        Assert.Equal(3, reopened.GetInt("a.txt"));
    }

    [Fact]
    public void DeleteAll_empties_every_table()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path))
        {
            store.SetInt("k", 1);
            store.Table("pack_x").SetInt("a.txt", 2);
            store.DeleteAll();
            Assert.False(store.Table("pack_x").HasKey("a.txt"));
        }
        // A fresh store shows that the rows are gone from the file and not just from the first
        // store's view.
        using var again = PrefsStore.Open(path);
        Assert.False(again.HasKey("k"));
        Assert.False(again.Table("pack_x").HasKey("a.txt"));
    }

    [Fact]
    public void A_read_only_file_keeps_table_writes_for_the_run_and_shows_what_it_holds()
    {
        using var folder = new TempDataFolder();
        string path = folder.File("prefs.db");
        using (var store = PrefsStore.Open(path)) store.Table("pack_x").SetInt("a.txt", 2);
        using var ro = PrefsStore.Open(path);
        ro.SimulateReadOnlyForTests();
        // One write goes to a table the file has and one to a table it lacks. Both must read back,
        // beside the 2 that the file still holds.
        ro.Table("pack_x").SetInt("b.txt", 3);
        ro.Table("pack_y").SetInt("a.txt", 4);
        Assert.False(ro.IsPersistent);
        Assert.Equal(2, ro.Table("pack_x").GetInt("a.txt"));
        Assert.Equal(3, ro.Table("pack_x").GetInt("b.txt"));
        Assert.Equal(4, ro.Table("pack_y").GetInt("a.txt"));
    }
}
