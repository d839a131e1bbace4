/*
 * Covers the byte-based set of the preferences stores, from plain round trips to batches, refused
 * writes, export and allocation counts. Most tests write through SqlitePreferences and compare two
 * views: what the store itself answers, and what a second SQLite connection sees in the file,
 * which is committed data only. RowCount and ValueIn read that second view, while Set and
 * BatchRound are the loops used for measuring allocations. Connections opened here turn pooling
 * off so that disposing them releases the file.
 */
using System.Text;
using Crusher.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Tests.Storage;

/// <summary>Sets given as UTF-8 bytes: same file contents and reads as text sets, grouped by batches, errors thrown.</summary>
public sealed class Utf8SetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-utf8-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, SqlitePreferences.FileName);

    public void Dispose()
    {
        // Pooled connections keep the database file open after disposal, and on Windows an open
        // file would make the directory delete fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Byte_sets_mix_with_text_sets_and_survive_a_reopen()
    {
        using (var store = SqlitePreferences.Open(_dir))
        {
            store.SetUtf8("money", "200"u8);
            Assert.Equal("200", store.GetString("money"));
            store.SetUtf8("money", "1234567"u8);
            // A one-byte value after a seven-byte one: if the entry reuses its buffer, the old
            // tail must not show up as 9234567.
            store.SetUtf8("money", "9"u8);
            Assert.Equal("9", store.GetString("money"));
            store.SetString("text", "first");
            // Text replaced by bytes here, and bytes by text two sets below: the last set wins
            // whichever form came before.
            store.SetUtf8("text", "粉碎机"u8);
            Assert.Equal("粉碎机", store.GetString("text"));
            store.SetUtf8("bytes", "x"u8);
            store.SetString("bytes", "now text");
            store.SetUtf8("名字", "值"u8);
            // An empty value is a real entry that reads back as an empty string and counts towards
            // the total; it isn't a delete.
            store.SetUtf8("empty", ReadOnlySpan<byte>.Empty);
            store.SetUtf8("gone", "1"u8);
            store.DeleteKey("gone");
            store.SetUtf8("back", "1"u8);
            store.DeleteKey("back");
            // Setting a key again after its delete must bring it back, both in memory and in the
            // file.
            store.SetUtf8("back", "2"u8);
            Assert.True(store.HasKey("back"));
            // The six are money, text, bytes, 名字, empty and back; gone was deleted.
            Assert.Equal(6, store.Count);
        }
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.Equal(["back", "bytes", "empty", "money", "text", "名字"], store.Keys.Order(StringComparer.Ordinal));
            Assert.Equal("9", store.GetString("money"));
            Assert.Equal("粉碎机", store.GetString("text"));
            Assert.Equal("now text", store.GetString("bytes"));
            Assert.Equal("值", store.GetString("名字"));
            Assert.Equal("", store.GetString("empty"));
            Assert.Equal("2", store.GetString("back"));
        }
        // The problem text is passed as the assertion message, so a failure says what is wrong
        // with the file.
        Assert.True(PreferencesBackups.IsGood(StorePath, out string problem), problem);
    }

    [Fact]
    public void A_batch_holds_byte_sets_back_until_it_ends()
    {
        using var store = SqlitePreferences.Open(_dir);
        store.SetUtf8("before", "1"u8);
        // A separate connection doesn't see the store's open transaction, which is how the test
        // tells held back from committed.
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using (store.Batch())
        {
            store.SetUtf8("a", "1"u8);
            using (store.Batch()) store.SetUtf8("b", "2"u8);
            Assert.Equal("1", store.GetString("a"));
            // Still one row, before. The store already answers for a, and the inner batch has
            // ended, but neither a nor b is committed until the outer batch ends.
            Assert.Equal(1, RowCount(reader));
        }
        Assert.Equal(3, RowCount(reader));
        Assert.Equal("2", ValueIn(reader, "b"));
    }

    [Fact]
    public void A_refused_byte_set_keeps_its_value_and_is_written_once_the_store_takes_writes()
    {
        using var store = SqlitePreferences.Open(_dir);
        long now = 0;
        // The retry wait is measured on this clock, so the test can pass it without sleeping.
        store.Failures.Now = () => now;
        // Written before the triggers exist, so the later set of money has a row to change while
        // new has none.
        store.SetUtf8("money", "100"u8);
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var trigger = other.CreateCommand();
            // One trigger blocks changes to existing rows and the other blocks new rows, so
            // neither of the two sets below can reach the table.
            trigger.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;" +
                                  "CREATE TRIGGER refuse_new BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;";
            trigger.ExecuteNonQuery();
        }
        store.SetUtf8("money", "200"u8);
        store.SetUtf8("new", "1"u8);
        // The refused sets above return normally; the error text raised by the trigger is found in
        // SaveProblem instead.
        Assert.Contains("refused", store.SaveProblem);
        Assert.Equal("200", store.GetString("money"));
        Assert.Equal(2, store.UnsavedCount);
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TRIGGER refuse; DROP TRIGGER refuse_new;";
            drop.ExecuteNonQuery();
            // The file keeps the old 100 while the store answers 200, so memory runs ahead of the
            // disk until a write succeeds.
            Assert.Equal("100", ValueIn(other, "money"));
        }
        // Moves the clock on by the whole retry interval, so the next set is due to try the
        // database again.
        now += SaveFailures.RetryMilliseconds;
        // This set names money only, yet it must also carry the waiting new entry to the file, as
        // the last assertion checks.
        store.SetUtf8("money", "201"u8);
        Assert.Null(store.SaveProblem);
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        Assert.Equal("201", ValueIn(reader, "money"));
        Assert.Equal("1", ValueIn(reader, "new"));
    }

    [Fact]
    public void Export_and_import_carry_byte_sets()
    {
        string export = Path.Combine(_dir, "export", "save.db");
        using (var store = SqlitePreferences.Open(Path.Combine(_dir, "other")))
        {
            store.SetUtf8("money", "777"u8);
            store.ExportTo(export);
        }
        using (var store = SqlitePreferences.Open(_dir)) store.SetUtf8("money", "1"u8);
        Assert.Null(PreferencesRecovery.Import(_dir, export, static _ => null));
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.Equal("777", store.GetString("money"));
            // A set after the import must replace the imported value, so the new store is writable
            // and not just readable.
            store.SetUtf8("money", "778"u8);
            Assert.Equal("778", store.GetString("money"));
        }
    }

    [Fact]
    public void The_memory_store_takes_byte_sets_as_text()
    {
        var store = new MemoryPreferences();
        ((IPreferences)store).SetUtf8("k", Encoding.UTF8.GetBytes("Grüße"));
        Assert.Equal("Grüße", store.GetString("k"));
        Assert.Equal(1, store.Writes);
    }

    [Fact]
    public void A_warm_byte_set_allocates_nothing()
    {
        // Turning the start backup off keeps its work out of a test that counts allocations.
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        var value = new byte[8];
        // Warm with the longest value so the entry's buffer already has its size.
        for (int i = 990; i < 1000; i++) Set(store, i, value);
        Assert.Equal(0, Allocations.OnThisThread(() =>
        {
            // Runs through one, two and three digits, so the value's length changes while the
            // count must stay at zero.
            for (int i = 0; i < 1000; i++) Set(store, i, value);
        }));
        Assert.Equal("999", store.GetString("count"));
    }

    [Fact]
    public void Warm_batches_of_byte_sets_allocate_nothing_and_commit()
    {
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        var value = new byte[8];
        // Warms the batch path as well as the sets, so one-time setup falls outside the measured
        // part.
        for (int i = 990; i < 1000; i++) BatchRound(store, i, value);
        Assert.Equal(0, Allocations.OnThisThread(() =>
        {
            for (int i = 0; i < 300; i++) BatchRound(store, i, value);
        }));
        // Read through another connection while the store is open, so 299 shows that the measured
        // batches committed.
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        Assert.Equal("299", ValueIn(reader, "count"));
    }

    [Fact]
    public void Ending_a_batch_twice_leaves_a_later_batch_open_and_an_outer_end_closes_the_inner_ones()
    {
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        var first = store.Batch();
        first.Dispose();
        using (store.Batch())
        {
            // The handle's batch has already ended. If this second call closed the batch now open,
            // a would be committed at once and the count below would be 1.
            first.Dispose();
            store.SetUtf8("a", "1"u8);
            Assert.Equal(0, RowCount(reader));
        }
        Assert.Equal(1, RowCount(reader));

        var outer = store.Batch();
        var inner = store.Batch();
        store.SetUtf8("b", "2"u8);
        // Ends the outer batch while the inner handle is still open; both a and b must be in the
        // file straight away.
        outer.Dispose();
        Assert.Equal(2, RowCount(reader));
        // This late end has nothing left to close, and the batch after it must still open and
        // commit normally.
        inner.Dispose();
        using (store.Batch()) store.SetUtf8("c", "3"u8);
        Assert.Equal(3, RowCount(reader));
    }

    /// <summary>
    /// Two keys per round, so a batch groups more than one write. The second value is the first
    /// digit of the number: 299 stores 2 under other.
    /// </summary>
    private static void BatchRound(SqlitePreferences store, int i, byte[] value)
    {
        using (store.Batch())
        {
            Set(store, i, value);
            store.SetUtf8("other", value.AsSpan(0, 1));
        }
    }

    /// <summary>
    /// Formats the number as UTF-8 straight into the caller's buffer, so no string is made: 42
    /// fills two bytes and n is 2. The buffer must have room for all the digits; the callers' 8
    /// bytes cover their largest, 999.
    /// </summary>
    private static void Set(SqlitePreferences store, int i, Span<byte> buffer)
    {
        i.TryFormat(buffer, out int n);
        store.SetUtf8("count", buffer[..n]);
    }

    private static long RowCount(SqliteConnection c)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM prefs";
        // SQLite returns counts as 64-bit integers, so the boxed value must be unboxed as long; a
        // cast to int would throw.
        return (long)q.ExecuteScalar()!;
    }

    private static string? ValueIn(SqliteConnection c, string key)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM prefs WHERE key = $k";
        q.Parameters.AddWithValue("$k", key);
        // Gives null for a missing row and also for a value stored as a blob, so the comparisons
        // made with it require that byte sets are stored as text.
        return q.ExecuteScalar() as string;
    }
}
