/*
 * Plays a minute and a half with vehicle kind 1, then checks the collected statistics, the dialog
 * that draws them and what a second run over the same store reads back. The statistics are reached
 * through a static instance, so they are read again after the second fixture is built.
 */
using Crusher.Engine.Storage;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Stats;

namespace Crusher.Game.Tests.Screens;

public class StatsTests
{
    [Fact]
    public void Play_fills_the_income_line_and_the_bars_and_the_earnings_survive_a_restart()
    {
        var store = new MemoryPreferences();
        double earned;
        using (var f = new ScreensFixture(store: store))
        {
            f.Data.Car1Level.Value = 1;
            f.Seconds(95);
            var stats = PlayStatistics.Ins;
            earned = stats.Earned(1);
            Assert.True(earned > 0, "nothing earned by kind 1");
            Assert.Equal(0, stats.Earned(2));
            Assert.Equal(3, stats.HistoryCount);
            Assert.True(stats.BestIncome > 0);

            f.Main.statsDialog.Open();
            Assert.True(f.Main.statsDialog.incomeChart.PartCount >= 2);
            // One bar, since kind 1 alone has earned anything.
            Assert.Equal(1, f.Main.statsDialog.earnedChart.PartCount);
            // The bars carry their scale: the best kind's earnings at the top.
            Assert.Equal("$" + GameController.NumFormat(stats.Earned(1)), f.Main.statsDialog.earnedPeak!.Text);
            // The prefix covers 1:30 to 1:39, which leaves room for the extra frames around the 95
            // seconds.
            Assert.StartsWith("Time played  0:01:3", f.Main.statsDialog.played.Text);
        }
        using (var again = new ScreensFixture(store: store))
        {
            // Not an equality: the second game has already run a frame and may have earned more.
            Assert.True(PlayStatistics.Ins.Earned(1) >= earned);
            Assert.Equal(3, PlayStatistics.Ins.HistoryCount);
        }
    }
}
