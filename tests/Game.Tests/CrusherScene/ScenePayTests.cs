/*
 * Compares the balance model's predictions with what the running scene pays and crushes. Each test
 * sets vehicle levels, lets the machine fill up during WarmUp, then takes the change in a counter
 * over the Measured period as a rate. One test checks the pay share of a single kind, the other
 * the crushing capacity with all kinds owned.
 */
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Game.Simulation.Economy;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>The balance model's figures for the real scene, measured through the real collector.</summary>
public class ScenePayTests
{
    /// <summary>
    /// In seconds. At the first made speed of one vehicle every 5 s, a kind releases about 8
    /// vehicles in the warm-up and 36 in 180 s, enough to even out single vehicles.
    /// </summary>
    private const double WarmUp = 40, Measured = 180;

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(8, false)]
    public void The_scene_pays_the_share_of_the_nominal_rate_that_the_model_uses(int kind, bool tapped)
    {
        using var f = new CrusherFixture();
        f.Data.GetCarLevelByIndex(kind).Value = 1;
        f.Seconds(WarmUp);
        double start = f.Data.MoneyPool.Value;
        if (tapped) TapEachVehicle(f, kind, Measured);
        else f.Seconds(Measured);
        double paid = (f.Data.MoneyPool.Value - start) / Measured;

        var tables = ConfigController.Ins.Tables;
        double nominal = Earnings.KindRate(tables, kind, 1, Earnings.MadeSpeed(tables, 1));
        // Kinds count from 1 and the array from 0. The tolerance is 0.1 of the nominal rate, not
        // 10 percent of the share.
        Assert.InRange(paid / nominal, IncomeModel.ScenePayShare[kind - 1] - 0.1, IncomeModel.ScenePayShare[kind - 1] + 0.1);
    }

    [Fact]
    public void A_level_1_machine_fed_every_kind_crushes_what_the_model_says()
    {
        using var f = new CrusherFixture();
        var s = new PlayerState();
        for (int k = 1; k <= DataController.CarKinds; k++)
        {
            f.Data.GetCarLevelByIndex(k).Value = 1;
            // The model's state mirrors the levels set in the scene, so both describe the same
            // machine.
            s.CarLevels[k - 1] = 1;
        }
        f.Seconds(WarmUp);
        int start = f.Data.DestroyCount.Value;
        f.Seconds(Measured);
        double crushed = (f.Data.DestroyCount.Value - start) / Measured;

        var model = new IncomeModel(ConfigController.Ins.Tables);
        // Supply must clearly exceed what is crushed; otherwise the measured rate would show how
        // fast vehicles arrive and say nothing about capacity.
        Assert.True(model.Production(s) > 1.5 * crushed, "fifteen kinds keep a level-1 machine busy");
        Assert.InRange(crushed / model.Capacity(s), 0.7, 1.3);
    }

    // A player who taps every vehicle of the kind as soon as one waits under its factory.
    private static void TapEachVehicle(CrusherFixture f, int kind, double seconds)
    {
        for (int i = 0; i < seconds * 60 / 18; i++)
        {
            f.Frames(16);
            var holder = Factorys.Ins.GetFactory(kind).Object;
            for (int c = 0; c < holder.ChildCount; c++)
            {
                var child = holder.GetChild(c);
                // Passes over inactive children, and over those whose Block is missing or is not a
                // whole vehicle. The break below leaves at most one tap per pass.
                if (!child.ActiveInHierarchy || child.GetComponent<Block>() is not { type: BlockType.Car }) continue;
                f.Tap(child.Position);
                break;
            }
        }
    }
}
