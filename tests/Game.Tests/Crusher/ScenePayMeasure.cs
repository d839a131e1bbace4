/*
 * Prints, for each kind owned alone at level 1 and never tapped, what the scene really pays beside
 * the nominal rate from Earnings. It asserts nothing about the figures; the share it writes is the
 * same ratio that ScenePayTests holds against IncomeModel.ScenePayShare.
 */
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Economy;
using Xunit.Abstractions;

namespace Crusher.Game.Tests.CrusherScene;

public class ScenePayMeasure(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    [InlineData(11)] [InlineData(12)] [InlineData(13)] [InlineData(14)] [InlineData(15)]
    public void Measure(int kind)
    {
        using var f = new CrusherFixture();
        f.Data.GetCarLevelByIndex(kind).Value = 1;
        f.Seconds(40);
        // Read after 40 s of warm-up, so the empty machine's first seconds do not lower the
        // average.
        double start = f.Data.MoneyPool.Value;
        f.Seconds(180);
        double paid = (f.Data.MoneyPool.Value - start) / 180;
        var t = Crusher.Game.Simulation.Data.ConfigController.Ins!.Tables;
        double nominal = Earnings.KindRate(t, kind, 1, Earnings.MadeSpeed(t, 1));
        output.WriteLine($"kind {kind}: paid {paid:0.####}/s nominal {nominal:0.####}/s share {paid / nominal:0.###}");
    }
}
