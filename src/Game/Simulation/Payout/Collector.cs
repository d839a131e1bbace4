using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Game.Boosts;
using Crusher.Framework.Core;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.Payout;

/// <summary>Receives what leaves the crusher: pays every block into the money pool and measures the income rate.</summary>
public sealed class Collector : Singleton<Collector>, ITriggerHandler
{
    /// <summary>Super mode; none means level 1. The luck multiplier comes from the stage's luck-tool factory.</summary>
    public SuperModel? superModel;

    public Vector2 width = new(-0.5f, 0.5f);
    public Vector2 height = new(0.2f, 0.8f);
    public Template moneyTextPre = null!;
    public double UnitIncome;
    public double RealIncome;

    private readonly AmountStack _stack = new();
    // Seeded: where the amounts appear needs no true chance, and a run that can be repeated is easier to check.
    private readonly Random _random = new(1);

    /// <summary>Raised for every payment: the vehicle kind (1 to 15) and the amount paid.</summary>
    public event Action<int, double>? Paid;

    /// <summary>Blocks paid since the scene started.</summary>
    public long PaidCount { get; private set; }

    protected override void OnStart() => StartRoutine(IncomeRate());

    public void OnTriggerBegin(in ContactEvent overlap)
    {
        var obj = overlap.OtherBody?.Object ?? overlap.Other;
        if (obj.GetComponent<Block>() is not { } block) return;
        Pay(block);
    }

    /// <summary>
    /// Pays one block into the pool, returns it to the block pool and shows the amount. Every block pays in full,
    /// whatever its type: a whole vehicle as much as one fragment of it, an untapped luck tool as debris of its kind.
    /// </summary>
    public void Pay(Block block)
    {
        var data = DataController.Ins;
        int k = block.Index;
        // A block outlives a change of its kind's level (a kind given up leaves its debris in the machine): it pays at least the first level.
        int level = Math.Max(1, data.GetCarLevelByIndex(k).Value);
        double value = ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(level, k);
        int luck = LuckToolFactory.Ins.ActiveMultiple;
        int cash = Earnings.CashFactor(data.MultipleCash.Value);
        int super = superModel?.Level.Value ?? 1;
        double income = Earnings.BlockPay(value, luck, cash, super);
        UnitIncome += income;
        data.MoneyPool.Value = income + data.MoneyPool.Value;
        var position = block.Object.Position;
        PaidCount++;
        Paid?.Invoke(k, income);
        ObjectPool.Instance.Free(block.Object);
        ShowText(position, income);
    }

    private void ShowText(Vector2 position, double income)
    {
        var at = position + new Vector2(Between(width), Between(height));
        if (_stack.Place(ref at, income) is { } merged)
        {
            MoneyTexts.Show(merged.Text, merged.Amount);
            return;
        }
        var obj = ObjectPool.Instance.Alloc(moneyTextPre, at, Object);
        var amount = obj.GetComponent<FloatingAmount>()!;
        amount.Amount = income;
        MoneyTexts.Show(amount.Text, income);
        amount.Text.Alpha = 1f;
        amount.Play();
        _stack.Add(amount);
    }

    private float Between(Vector2 range) => range.X + (float)_random.NextDouble() * (range.Y - range.X);

    private IEnumerator<Wait> IncomeRate()
    {
        float timer = 0f;
        while (true)
        {
            timer += Clock.Delta;
            if (timer >= 1f)
            {
                RealIncome = RealIncome < 0.01 ? UnitIncome : UnitIncome * 0.125 + RealIncome * 0.875;
                timer = 0f;
                UnitIncome = 0;
            }
            yield return Wait.NextFrame;
        }
    }
}
