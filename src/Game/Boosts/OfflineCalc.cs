using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Boosts;

/// <summary>
/// Keeps the last-active clock current every frame and, once as the scene starts, offers what the machine
/// earned while the game was not running. Time while the window is minimised or covered is online time.
/// </summary>
public sealed class OfflineCalc : Singleton<OfflineCalc>
{
    public const string EmptyTableLog = "离线收益表为空: 不发放离线收益";

    public OfflineDialog offLineDialog = null!;

    private DataController _data = null!;
    private Func<long> _now = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _data = DataController.Ins;
        _now = StartOptions.Of(Stage).UnixSeconds;
    }

    // At start rather than at enable: the dialog reference is set after the component is added. Where a preview
    // of the main screen lies over the first (--screen), only the newest offers, so the time away pays once.
    protected override void OnStart()
    {
        if (ReferenceEquals(Ins, this)) Offer(_now());
    }

    // The real time of the frame that last set the clock from the wall clock.
    private double _realAtLast = double.NaN;

    /// <summary>
    /// The last-active clock follows the wall clock, but never goes back: while the wall clock stands behind it (set
    /// back), it moves on by the real time that passes, so a clock set back and restored pays only the real absence.
    /// </summary>
    protected override void OnFrame()
    {
        long now = _now();
        long last = _data.LastActiveTime.Value;
        double real = Stage.Clock.RealTime;
        if (now >= last || double.IsNaN(_realAtLast))
        {
            if (now >= last) _data.LastActiveTime.Value = now;
            _realAtLast = real;
            return;
        }
        double passed = real - _realAtLast;
        if (passed < 1) return;
        long whole = (long)passed;
        _data.LastActiveTime.Value = last + whole;
        _realAtLast += whole;
    }

    /// <summary>Shows the dialog with the reward for the time since the last-active clock; true when it was shown.</summary>
    public bool Offer(long now)
    {
        long elapsed = unchecked(now - _data.LastActiveTime.Value);
        if (!OfflineReward.Pays(elapsed) || !_data.FinishTutorial.Value || !_data.FinishTutorial2.Value) return false;
        var map = ConfigController.Ins.HourRewardTimeMap;
        if (map.Count == 0)
        {
            Log.Warning(EmptyTableLog + " (" + elapsed.ToString(CultureInfo.InvariantCulture) + " s)");
            return false;
        }
        double baseRate = GameController.Ins.BaseRate;
        double reward = OfflineReward.Reward(map, elapsed, baseRate);
        var c = CultureInfo.InvariantCulture;
        Log.Info($"offline: {elapsed.ToString(c)} s away, factor {OfflineReward.Factor(map, elapsed).ToString(c)}, base rate {baseRate.ToString(c)}/s, offered {reward.ToString(c)}");
        offLineDialog.Show(reward, elapsed);
        return true;
    }
}
