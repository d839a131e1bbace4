/*
 * Checks how the saved-data controller loads its values, passes on their changes and writes them
 * back. Most tests build a SaveFixture, which puts a Timer and a DataController on a Stage over an
 * in-memory store, then read the stored text through Plain (decrypted) or Raw (as stored). Time
 * moves only through stage frames, so the repeating save task runs when a test calls Frames.
 * PrefsAES.Store is static, so building a fixture points later PrefsAES calls at that fixture's
 * store. The last test builds its stage by hand over a SQLite store, to make commits fail.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;

namespace Crusher.Game.Tests.Data;

public class DataControllerTests
{
    [Fact]
    public void First_launch_writes_every_autosaved_default_and_the_timer_writes_the_other_four()
    {
        // Building the fixture is enough to write the autosaved defaults; no frame has run when
        // the checks below read them.
        using var f = new SaveFixture();
        Assert.Equal("200", f.Plain("money"));
        Assert.Equal("1", f.Plain("made_speed_level"));
        Assert.Equal("0", f.Plain("car3level"));
        Assert.Equal("False", f.Plain("finish_tutorial2"));
        foreach (var key in new[] { "last_active_time", "moneyPool", "online_time", "add_speed_time" })
            Assert.Null(f.Raw(key));
        // Nothing is stored under the readable name, because entries live under PrefsAES.StoreKey
        // of that name.
        Assert.Null(f.Store.GetString("money"));

        f.Frames(1); // start: the repeating save task is added
        f.Frames(1); // its first run, one frame later
        foreach (var key in new[] { "last_active_time", "moneyPool", "online_time", "add_speed_time" })
            Assert.NotNull(f.Raw(key));
    }

    [Fact]
    public void Second_launch_reads_the_stored_values_without_calling_listeners()
    {
        var store = new MemoryPreferences();
        // The inner scope disposes the first fixture, and with it the first stage, before the
        // second launch loads from the same store.
        using (var first = new SaveFixture(store))
        {
            first.Frames(2);
            first.Data.Money.Value = 4321.5;
            first.Data.Car2Level.Value = 3;
        }
        // Counted after the first fixture is torn down, so any write made on the way out is
        // already included and equality below means that loading wrote nothing.
        int writesBefore = store.Writes;
        using var second = new SaveFixture(store);
        Assert.Equal(4321.5, second.Data.Money.Value);
        Assert.Equal(3, second.Data.GetCarLevelByIndex(2).Value);
        Assert.Equal(writesBefore, store.Writes);
    }

    [Fact]
    public void Spending_money_adds_to_the_money_spent_before_money_is_written()
    {
        using var f = new SaveFixture();
        f.Frames(1);
        f.Data.Money.Value = 500;
        double spentBefore = f.Data.ExpendMoney.Value;
        var seen = new List<string>();
        // The listener records the stored text and the spent total at the moment it is called. The
        // expected "500->300 stored 500 spent 200" thus fixes the order: the spent total grows
        // first, listeners run next, and the new money reaches the store last.
        f.Data.Money.OnValueChange += (o, n) => seen.Add($"{o}->{n} stored {f.Plain("money")} spent {f.Data.ExpendMoney.Value}");

        f.Data.Money.Value = 300;
        Assert.Equal(spentBefore + 200, f.Data.ExpendMoney.Value);
        Assert.Equal(["500->300 stored 500 spent 200"], seen);
        Assert.Equal("300", f.Plain("money"));

        // Assigning the same amount spends nothing, yet the listener is still called, which makes
        // two calls. The later rise to 900 leaves the spent total at 200, since only a fall counts
        // as spending.
        f.Data.Money.Value = 300;
        Assert.Equal(200, f.Data.ExpendMoney.Value);
        Assert.Equal(2, seen.Count);
        f.Data.Money.Value = 900;
        Assert.Equal(200, f.Data.ExpendMoney.Value);
    }

    [Fact]
    public void Values_that_are_not_autosaved_reach_the_store_only_on_the_timer_runs()
    {
        using var f = new SaveFixture();
        f.Frames(2);
        f.Data.OnlineTime.Value = 12.5f;
        // These 60 frames are one second, too soon for the next timer run, so the text is still
        // the 0 written by the first. The 130 frames after them bring the wait to 190 frames, a
        // little over three seconds, and the new value is written.
        f.Frames(60);
        Assert.Equal("0", f.Plain("online_time"));
        f.Frames(130);
        Assert.Equal("12.5", f.Plain("online_time"));
    }

    /// <summary>
    /// The first text is not base64. The second is, but decodes to three bytes, less than one
    /// cipher block, so the two fail at different steps of decryption.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    public void An_entry_altered_from_outside_loads_the_fallback_and_is_kept_until_assigned(string raw)
    {
        var store = new MemoryPreferences();
        // Written straight to the store under the hashed key, since PrefsAES.SetString would
        // encrypt the text and make it readable again.
        store.SetString(PrefsAES.StoreKey("money"), raw);
        using var log = Crusher.Engine.Core.Log.Capture();
        using var f = new SaveFixture(store);
        // An unreadable entry gives 0, not the 200 that a first launch writes for a missing one,
        // and loading leaves the stored text as it was.
        Assert.Equal(0, f.Data.Money.Value);
        Assert.True(log.Contains("\"money\""));
        Assert.Equal(raw, f.Raw("money"));
        f.Data.Money.Value = 10;
        Assert.Equal("10", f.Plain("money"));
    }

    [Fact]
    public void Lookups_fail_with_their_messages()
    {
        using var f = new SaveFixture();
        Assert.Same(f.Data.DropSpeedLevel, f.Data.GetLevelByComponentType(ComponentType.DropSpeed));
        Assert.Same(f.Data.CollectTimesLevel, f.Data.GetLevelByAchievementType(AchievementType.CollectMoney));
        Assert.Same(f.Data.Car15Level, f.Data.GetCarLevelByIndex(15));
        // Messages are compared whole. .NET appends the parameter name to
        // ArgumentException.Message, so passing one to the exception would break these two checks.
        Assert.Equal("不合法的类型", Assert.Throws<ArgumentException>(() => f.Data.GetLevelByComponentType(ComponentType.Empty)).Message);
        Assert.Equal("不存在的类型", Assert.Throws<ArgumentException>(() => f.Data.GetLevelByAchievementType((AchievementType)6)).Message);
        Assert.Equal("索引错误: 16", Assert.Throws<IndexOutOfRangeException>(() => f.Data.GetCarLevelByIndex(16)).Message);
        Assert.Equal("索引错误: 0", Assert.Throws<IndexOutOfRangeException>(() => f.Data.GetCarLevelByIndex(0)).Message);
    }

    /// <summary>
    /// The larger totals are where float steps outgrow a frame: at 524288 neighbouring floats are
    /// 0.0625 apart, so adding 1/60 directly would round back to the same total. The hour is kept
    /// only if AddOnlineTime carries the small parts between calls.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(524288f)]
    [InlineData(3_000_000f)]
    public void An_hour_of_frames_adds_an_hour_of_play_time_at_any_total(float start)
    {
        using var f = new SaveFixture();
        f.Data.OnlineTime.Value = start;
        for (int i = 0; i < 60 * 3600; i++) f.Data.AddOnlineTime(1f / 60f);
        Assert.InRange(f.Data.OnlineTime.Value - (double)start, 3599.5, 3600.5);
        // No frame has run yet, so two are needed: one to add the save task and one for its first
        // run, which writes online_time.
        f.Frames(2);
        // The stored text keeps its float form.
        Assert.Equal(f.Data.OnlineTime.Value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), f.Plain("online_time"));
    }

    [Fact]
    public void The_three_second_saver_outlives_a_disk_that_takes_no_writes_and_saves_everything_once_it_does()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-saver-").FullName;
        try
        {
            using var store = SqlitePreferences.Open(dir);
            long now = 0;
            // Replaces the clock of the store's failure handling with one that Play advances by 16
            // per frame, so its timing follows the played frames and not real time.
            store.Failures.Now = () => now;
            var stage = new Stage { RethrowCallbackErrors = true };
            PrefsAES.Store = store;
            new SceneObject(stage, "Timer").AddComponent<Timer>();
            BalanceFile.CreateController(stage);
            var data = new SceneObject(stage, "DataController").AddComponent<DataController>();
            void Play(double seconds)
            {
                for (int i = 0; i < seconds * 60; i++)
                {
                    data.MoneyPool.Value += 1;
                    data.AddOnlineTime(1f / 60f);
                    stage.Frame(1f / 60f);
                    now += 16;
                }
            }
            Play(5);
            bool full = true;
            // SQLite turns a commit into a rollback when this hook returns a nonzero value, so
            // every write fails while full is true.
            SQLitePCL.raw.sqlite3_commit_hook(store.Connection.Handle, _ => full ? 1 : 0, null);
            Play(34);
            // Assigned while commits are refused, so the value must be held and written later; the
            // reopened store is checked for it at the end.
            data.Money.Value = 12345;
            Assert.NotNull(store.SaveProblem);
            full = false;
            // Four seconds are longer than the saver's three-second period, so at least one run
            // falls after writes are accepted again.
            Play(4);
            Assert.Null(store.SaveProblem);
            stage.LoadScene("empty");
            stage.Frame(1f / 60f);
            // The game closes its save before another run opens it: one writer at a time.
            store.Dispose();

            using var reopened = SqlitePreferences.Open(dir, backupOnOpen: false);
            PrefsAES.Store = reopened;
            // Play ran for 5 + 34 + 4 = 43 seconds, adding 60 to the pool in each. The last save
            // may be up to three seconds old, hence the lower bound of 40 seconds; the 5 seconds
            // before the failure would give only about 300.
            Assert.InRange(PrefsAES.GetDouble("moneyPool", 0), 60 * 40, 60 * 43);
            Assert.InRange(PrefsAES.GetFloat("online_time", 0), 40f, 43f);
            Assert.Equal(12345, PrefsAES.GetDouble("money", 0));
        }
        finally
        {
            // Pooled connections can keep the database file open after Dispose, which would make
            // deleting the directory fail on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
