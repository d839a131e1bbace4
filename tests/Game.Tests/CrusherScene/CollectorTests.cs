/*
 * Checks how the Collector turns debris into money, the floating amounts it shows and its income
 * rate. Most tests take a debris block from the pool through the helpers at the end and hand it to
 * Collector.Ins.Pay, bypassing the physics; others let the whole machine run or drop a body in.
 * Pay adds to MoneyPool and UnitIncome, frees the block and shows a text under the collector. Pool
 * balances are compared as differences around the call. Singletons such as Collector.Ins and
 * SuperModel.Ins are used only after the fixture has been created.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Game.Boosts;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Diagnostics;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Payout;
using Crusher.Game.Simulation.Scene;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Tests.CrusherScene;

public class CollectorTests
{
    [Theory]
    [InlineData(0, 0f, 2, 1, 1)]    // no cash multiplier, no luck, super 1: the table value
    [InlineData(3, 5f, 2, 2, 12)]   // 2 × (3 × (v × 2))
    [InlineData(3, 0f, 2, 2, 6)]    // luck time exactly 0: no luck
    public void A_payment_multiplies_luck_cash_and_super_in_that_grouping(int cash, float luckLeft, int luck, int super, double factor)
    {
        using var f = new CrusherFixture();
        f.Data.Car3Level.Value = 2;
        f.Data.MultipleCash.Value = cash;
        // Confirms that the collector reads the same super mode object whose level is set next;
        // otherwise the factor would not reach the payment.
        Assert.Same(SuperModel.Ins, Collector.Ins.superModel);
        SuperModel.Ins.Level.Value = super;
        LuckToolFactory.Ins.LeftTime.Value = luckLeft;
        LuckToolFactory.Ins.Multiple.Value = luck;
        double value = ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(2, 3);
        var debris = Debris(f, 3);
        // The block's own level is set to 7 while the owned level is 2. The expected value uses
        // level 2, so a payment that relied on the block's level would fail.
        debris.Level = 7;
        double pool = f.Data.MoneyPool.Value;
        Collector.Ins.Pay(debris);
        double income = f.Data.MoneyPool.Value - pool;
        Assert.Equal(value * factor, income, 9);
        Assert.Equal(income, Collector.Ins.UnitIncome, 9);
        Assert.False(debris.Object.ActiveSelf);
        // The newest text is the last one in the list.
        var text = Texts(f)[^1];
        Assert.Equal("$" + GameController.NumFormat(income), text.Text);
        Assert.Equal(1f, text.Alpha);
    }

    [Fact]
    public void Without_boosts_the_neutral_values_apply_and_upgrades_pay_debris_already_on_the_belts()
    {
        using var f = new CrusherFixture();
        f.Data.Car3Level.Value = 1;
        var debris = Debris(f, 3);
        // The debris exists before the upgrade from level 1 to 5, yet it is paid at level 5's
        // value, as the level is looked up at the time of payment.
        f.Data.Car3Level.Value = 5;
        double pool = f.Data.MoneyPool.Value;
        Collector.Ins.Pay(debris);
        Assert.Equal(ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(5, 3), f.Data.MoneyPool.Value - pool);
    }

    [Fact]
    public void Money_texts_rise_fade_and_return_to_the_pool()
    {
        using var f = new CrusherFixture();
        f.Data.Car1Level.Value = 1;
        var debris = Debris(f, 1);
        Collector.Ins.Pay(debris);
        var text = Texts(f)[^1];
        float y = text.Object.Position.Y;
        f.Seconds(0.75);
        // After 0.75 s the text has risen half a unit and is partly faded; at 1.05 s in total it
        // has been put back, which the inactive object shows.
        Assert.Equal(y + 0.5f, text.Object.Position.Y, 3);
        Assert.InRange(text.Alpha, 0.01f, 0.6f);
        f.Seconds(0.3);
        Assert.False(text.Object.ActiveSelf);
    }

    [Fact]
    public void Amounts_paid_together_pile_up_without_overlapping_and_a_full_pile_adds_to_its_top_amount()
    {
        using var f = new CrusherFixture();
        f.Data.Car1Level.Value = 1;
        double each = ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(1, 1);
        const int paid = 12;
        for (int i = 0; i < paid; i++) Collector.Ins.Pay(Debris(f, 1));
        f.Frames(1);

        var shown = new List<FloatingAmount>();
        Collector.Ins.Object.GetComponentsInChildren(shown);
        shown.RemoveAll(a => !a.Object.ActiveInHierarchy);
        // At least two texts prove that amounts pile up; at most 11 for 12 payments prove that
        // some were merged into an existing one.
        Assert.InRange(shown.Count, 2, paid - 1);
        // Merging must not lose money: the amounts shown still add up to 12 payments.
        Assert.Equal(paid * each, shown.Sum(a => a.Amount), 6);
        Assert.Contains(shown, a => a.Text.Text == "$" + GameController.NumFormat(a.Amount) && a.Amount > each);
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (p, q) = (shown[i].Object.Position, shown[j].Object.Position);
                // Two texts collide only if they are close in both directions, so being apart in
                // either one is enough. The small slack keeps rounding from failing lines that are
                // stacked exactly one LineHeight apart.
                Assert.False(MathF.Abs(p.X - q.X) < AmountStack.Overlap && MathF.Abs(p.Y - q.Y) < AmountStack.LineHeight - 1e-3f,
                    $"two amounts print over each other at {p} and {q}");
            }
    }

    [Fact]
    public void At_late_game_levels_every_amount_starts_near_its_block_and_inside_the_view_of_the_collector()
    {
        using var f = new CrusherFixture();
        DebugOverlay.MaxAll();
        var collector = Collector.Ins;
        float collectorTop = collector.Object.Position.Y + collector.GetComponent<Crusher.Engine.Physics.BoxCollider>()!.Size.Y / 2;
        // A whole vehicle is paid when its bottom reaches the collector: its centre stands up to about a unit higher.
        float highest = collectorTop + 1.2f + collector.height.Y + AmountStack.MaxRise;
        var camera = f.Stage.GetSystem<RenderSystem>().MainCamera!;
        var touch = f.Stage.Find("Crusher/TouchController")!.GetComponent<TouchController>()!;
        var shown = new List<FloatingAmount>();
        var starts = new List<float>();
        // 60 × 60 frames make one minute of play at 60 frames a second.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // The view at its lowest, where the player watches the collector.
            camera.Object.Position = new Vector2(camera.Object.Position.X, touch.cameraArea.Y);
            f.Frames(1);
            collector.Object.GetComponentsInChildren(shown);
            foreach (var amount in shown)
                if (amount.Object.ActiveInHierarchy && amount.Age <= 1f / 60f + 1e-4f) starts.Add(amount.StartY);
        }
        float viewTop = touch.cameraArea.Y + camera.HalfHeight;
        // Guards the range check below, which would pass trivially on an empty list.
        Assert.True(starts.Count > 200, $"only {starts.Count} amounts in a minute at the ceilings");
        Assert.All(starts, y => Assert.InRange(y, collectorTop - 1f, highest));
        // Even an amount that starts at the highest allowed point and rises its full distance has
        // to stay below the top edge of the view.
        Assert.True(highest + FloatingAmount.Rise < viewTop, $"amounts may rise to {highest + FloatingAmount.Rise}, above the view's top {viewTop}");
    }

    [Fact]
    public void A_body_without_a_block_entering_the_collector_pays_nothing()
    {
        using var f = new CrusherFixture();
        var stranger = new SceneObject(f.Stage, "Stranger");
        stranger.Position = Collector.Ins.Object.Position + new Vector2(0f, 2f);
        stranger.AddComponent<Crusher.Engine.Physics.Body>();
        stranger.AddComponent<Crusher.Engine.Physics.CircleCollider>().Radius = 0.2f;
        // The debris layer makes the body collide as real debris would, leaving the missing Block
        // as the difference under test.
        stranger.Layer = CrusherLayers.Debris;
        f.Seconds(2);
        Assert.Equal(0, f.Data.MoneyPool.Value);
        Assert.Empty(Texts(f));
    }

    [Fact]
    public void The_income_rate_takes_the_first_window_then_decays_by_seven_eighths_a_second()
    {
        using var f = new CrusherFixture();
        var c = Collector.Ins;
        // The extra 0.1 s moves the later checks away from the edge of the one-second windows, so
        // rounding can't put a sample on the wrong side.
        f.Seconds(1.1);
        c.UnitIncome = 80;
        f.Seconds(1.0);
        Assert.Equal(80, c.RealIncome, 6);
        f.Seconds(1.0);
        // Nothing was paid in this window, so the rate falls to 80 × 7/8 = 70, and in the next one
        // to 70 × 7/8 = 61.25.
        Assert.Equal(70, c.RealIncome, 6);
        f.Seconds(1.0);
        Assert.Equal(61.25, c.RealIncome, 6);
        // A rate this close to 0 counts as no rate: the next window's 3 is taken whole instead of
        // being blended with the old value.
        c.RealIncome = 0.005;
        c.UnitIncome = 3;
        f.Seconds(1.0);
        Assert.Equal(3, c.RealIncome, 6);
    }

    [Fact]
    public void Warm_payments_change_their_money_texts_without_allocating()
    {
        using var f = new CrusherFixture();
        f.Data.Car3Level.Value = 2;
        var debris = DebrisTemplate(f, 3);
        var root = f.Stage.Find(CrusherBuilder.RootName);
        var at = new Vector2(2.5f, 16.3f);
        // Payments at one spot pile up, then add to the pile's top amount: its text changes with every one.
        void PayMany(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var block = ObjectPool.Instance.Alloc(debris, at, root).GetComponent<Block>()!;
                block.Clear();
                Collector.Ins.Pay(block);
            }
        }
        // The first 50 payments fill the pool and build the pile to its limit, so that the
        // measured ones reuse existing objects.
        PayMany(50);
        var top = Texts(f).Where(t => t.Object.ActiveInHierarchy).MaxBy(t => t.Object.Position.Y)!;
        // Copies the characters, because the text's content changes during the payments that
        // follow.
        string before = new(top.TextSpan);

        // Only the 50 warm payments lie inside the measured call; the string copies and formatting
        // of the test stay outside it.
        Assert.Equal(0, Crusher.Game.Tests.Framework.Allocations.OnThisThread(() => PayMany(50)));

        var amount = top.Object.GetComponent<FloatingAmount>()!;
        Assert.NotEqual(before, new string(top.TextSpan));
        Assert.Equal("$" + GameController.NumFormat(amount.Amount), top.Text);
    }

    /// <summary>
    /// Walks from the kind's vehicle to its first component and that component's first debris
    /// template. The vehicle and component are inactive instances made only to read their parts;
    /// the debris itself comes from the pool, and Pay gives it back.
    /// </summary>
    private static Block Debris(CrusherFixture f, int kind)
    {
        var car = Factorys.Ins.GetFactory(kind).ProPre.Instantiate(f.Stage, null, active: false).GetComponent<Block>()!;
        var component = car.parts[0].Instantiate(f.Stage, null, active: false).GetComponent<Block>()!;
        var block = ObjectPool.Instance.Alloc(component.parts[0], new Vector2(2.5f, 16.3f), f.Stage.Find(CrusherBuilder.RootName)).GetComponent<Block>()!;
        block.Clear();
        // With gravity off, the block stays where it was placed, even if a test runs frames before
        // paying it.
        block.GetComponent<Crusher.Engine.Physics.Body>()!.GravityScale = 0f;
        return block;
    }

    /// <summary>
    /// Stops at the template, so the allocation test can draw many blocks from it without building
    /// a vehicle and component each time.
    /// </summary>
    private static Crusher.Engine.Core.Template DebrisTemplate(CrusherFixture f, int kind)
    {
        var car = Factorys.Ins.GetFactory(kind).ProPre.Instantiate(f.Stage, null, active: false).GetComponent<Block>()!;
        return car.parts[0].Instantiate(f.Stage, null, active: false).GetComponent<Block>()!.parts[0];
    }

    /// <summary>
    /// The list can include texts already returned to the pool, so callers that want visible ones
    /// filter by ActiveInHierarchy.
    /// </summary>
    private static List<WorldText> Texts(CrusherFixture f)
    {
        var list = new List<WorldText>();
        Collector.Ins.Object.GetComponentsInChildren(list);
        return list;
    }
}
