/*
 * Shows that services, preferences, object pools, block events and start options hang on a stage
 * and not on the process. Static accessors such as DataController.Ins answer for the current
 * stage, which changes when a stage is built, made current or run. The tests therefore switch
 * between two stages on one thread, run two at once on separate threads, and compare menus built
 * with different options.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Screens;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>Every game service belongs to the stage that runs the scene, so stages run side by side.</summary>
public class StageHomeTests
{
    [Fact]
    public void Two_game_stages_on_one_thread_keep_their_own_services_saves_and_pools()
    {
        using var a = new CrusherFixture();
        var aData = DataController.Ins;
        using var b = new CrusherFixture();
        Assert.NotSame(aData, DataController.Ins);
        Assert.Same(b.Data, DataController.Ins);

        // Building b made it current, so a has to be chosen explicitly before the static accessors
        // return its services.
        a.Stage.MakeCurrent();
        Assert.Same(aData, DataController.Ins);
        Assert.Same(a.Data, DataController.Ins);
        a.Data.Money.Value = 1234;
        var aPool = ObjectPool.Instance;
        var aGame = GameController.Ins;

        // Running a frame of b makes it current again without a call to MakeCurrent. The values
        // read from a above are now compared with those of b.
        b.Frames(1);
        Assert.Same(b.Data, DataController.Ins);
        Assert.NotEqual(1234, b.Data.Money.Value);
        Assert.NotSame(aPool, ObjectPool.Instance);
        Assert.NotSame(aGame, GameController.Ins);
        Assert.NotSame(PrefsOf(a.Stage), PrefsOf(b.Stage));
    }

    [Fact]
    public async Task Stages_on_two_threads_run_the_scene_at_the_same_time_without_touching_each_other()
    {
        // Builds, runs and disposes its fixture on the calling thread, and reads the results while
        // that stage is still current there. Being static, it can capture nothing that two runs
        // would share.
        static (double Pool, long Paid, int Breaks) Run(int kind)
        {
            using var f = new CrusherFixture();
            f.Data.GetCarLevelByIndex(kind).Value = 1;
            int breaks = 0;
            BlockEvents.Of(f.Stage).Broken += _ => breaks++;
            f.Seconds(60);
            Assert.Same(f.Data, DataController.Ins);
            return (f.Data.MoneyPool.Value, Collector.Ins.PaidCount, breaks);
        }

        // LongRunning hints that each run should get a thread of its own, so the two overlap and
        // don't wait for a pool thread.
        var first = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
        var second = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
        var both = await Task.WhenAll(first, second);
        var alone = Run(1);

        // The fixed frame time makes the run deterministic: side by side, each stage pays what it pays alone.
        Assert.True(alone.Paid > 0 && alone.Breaks > 0);
        // Tuple equality compares pool, paid count and breaks exactly, with no tolerance for the
        // double.
        Assert.Equal(alone, both[0]);
        Assert.Equal(alone, both[1]);
    }

    [Fact]
    public void Start_options_travel_with_the_stage_that_was_built_with_them()
    {
        // Both menus are built before either is examined. Had the options been shared, the plain
        // build would have overwritten Debug and the first check would fail.
        var debug = BuildMenu(new StartOptions { Debug = true });
        var plain = BuildMenu(StartOptions.Default);
        Assert.True(StartOptions.Of(debug).Debug);
        Assert.False(StartOptions.Of(plain).Debug);
        Assert.NotNull(MainOf(debug).Find("GMTool"));
        Assert.Null(MainOf(plain).Find("GMTool"));
    }

    /// <summary>
    /// The preferences must be in place before LoadScene, since the scene is built against them.
    /// Two frames then run before the caller inspects the result.
    /// </summary>
    private static Stage BuildMenu(StartOptions options)
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        PrefsAES.SetInt("finish_tutorial", 1);
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(options));
        new HeadlessHost(stage).RunFrames(2);
        return stage;
    }

    private static SceneObject MainOf(Stage stage) =>
        stage.Find(Crusher.Framework.UI.UIRoot.Name)!.GetComponentInChildren<Main>()!.Object;

    private static IPreferences PrefsOf(Stage stage) => stage.Service<IPreferences>()!;
}
