/*
 * Checks that sets made during a frame are gathered and written in one commit when the frame ends.
 * Payer makes the sets from inside a stage frame and can look at the file while the frame still
 * runs. StoreFrame, a system of the stage, commits once it has been given the store; the last test
 * does the same by hand with GatherWrites and CommitGathered. A commit hook counts the commits or
 * makes them fail, and OnDisk reads through its own connection, so it sees committed values only.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crusher.Engine.Tests.Storage;

/// <summary>The sets of a frame gathered into one commit at its end.</summary>
public sealed class StoreFrameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-frame-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, SqlitePreferences.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Gives null when the key has no row, which the tests use to tell "not written yet" from a
    /// value.
    /// </summary>
    private string? OnDisk(string key)
    {
        using var c = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        read.Parameters.AddWithValue("$k", key);
        return read.ExecuteScalar() as string;
    }

    /// <summary>Sets many entries each frame, the way paid debris does, and looks at the file while it does.</summary>
    private sealed class Payer : SceneComponent
    {
        public SqlitePreferences Store = null!;
        public int Paid;
        public string? SeenOnDiskDuringFrame;
        public Func<string?> Peek = null!;

        protected override void OnFrame()
        {
            for (int i = 0; i < 20; i++)
            {
                Paid++;
                Store.SetUtf8("money", System.Text.Encoding.UTF8.GetBytes(Paid.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            Store.SetString("note", "frame " + Paid);
            Store.DeleteKey("gone");
            // Read after this frame's sets but before its end, so it must show the value of the
            // frame before: null in the first frame, "20" in the second.
            SeenOnDiskDuringFrame = Peek();
        }
    }

    [Fact]
    public void A_frame_of_sets_is_one_commit_at_its_end_and_closing_commits_the_rest()
    {
        var stage = new Stage();
        var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        // Written at once, before the hook counts and before the stage has the store, so the frame
        // has a real row to delete and the count starts at 0.
        store.SetString("gone", "x");
        int commits = 0;
        // Returning 0 lets the commit go through; any other value would turn it into a rollback.
        raw.sqlite3_commit_hook(store.Connection.Handle, _ => { commits++; return 0; }, null);
        stage.GetSystem<StoreFrame>().Store = store;
        var payer = new SceneObject(stage, "payer").Add(new Payer { Store = store, Peek = () => OnDisk("money") });

        stage.Frame(1f / 60f);
        Assert.Null(payer.SeenOnDiskDuringFrame);
        Assert.Equal(1, commits);
        Assert.Equal("20", OnDisk("money"));
        Assert.Null(OnDisk("gone"));

        stage.Frame(1f / 60f);
        Assert.Equal("20", payer.SeenOnDiskDuringFrame);
        Assert.Equal(2, commits);
        Assert.Equal("40", OnDisk("money"));
        Assert.Equal("frame 40", OnDisk("note"));

        // Sets after the last frame wait for the close, which writes them.
        store.SetUtf8("money", "41"u8);
        Assert.Equal("40", OnDisk("money"));
        // Closed by hand, not by a using, because the file has to be read after the close.
        store.Dispose();
        Assert.Equal("41", OnDisk("money"));
    }

    [Fact]
    public void Gathered_sets_that_fail_stay_in_memory_and_reach_the_file_when_it_takes_writes_again()
    {
        using var log = Log.Capture();
        var stage = new Stage();
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        long now = 0;
        store.Failures.Now = () => now;
        bool full = true;
        raw.sqlite3_commit_hook(store.Connection.Handle, _ => full ? 1 : 0, null);
        stage.GetSystem<StoreFrame>().Store = store;
        var payer = new SceneObject(stage, "payer").Add(new Payer { Store = store, Peek = () => null });

        // Ten frames of 20 sets bring the value to 200 in memory, while the refused commits leave
        // no row in the file.
        for (int i = 0; i < 10; i++)
        {
            now += 16;
            stage.Frame(1f / 60f);
        }
        Assert.Equal("200", store.GetString("money"));
        Assert.Null(OnDisk("money"));
        Assert.NotNull(store.SaveProblem);

        full = false;
        now += SaveFailures.RetryMilliseconds;
        // One more frame adds 20, so the first commit that succeeds writes 220 along with what the
        // failed frames left behind.
        stage.Frame(1f / 60f);
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal("220", OnDisk("money"));
    }

    [Fact]
    public void A_warm_gathered_frame_of_byte_sets_allocates_nothing()
    {
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        store.GatherWrites = true;
        byte[] value = "123456789"u8.ToArray();
        void Frame()
        {
            for (int i = 0; i < 10; i++)
            {
                // The same array is changed and passed again, so the value differs from set to set
                // without a new allocation in the test. The last round has i = 9, which gives '1'
                // again, so "count" ends as "123".
                value[0] = (byte)('1' + i % 9);
                store.SetUtf8("money", value);
                store.SetUtf8("count", value.AsSpan(0, 3));
            }
            store.CommitGathered();
        }
        // The first frames may allocate, for example for buffers and prepared commands; only the
        // 50 frames after them are measured.
        for (int i = 0; i < 5; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("123", OnDisk("count")![..3]);
    }
}
