using Crusher.Engine.Core;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>
/// Three hours of production for a rewarded video, offered for 20 s out of every 140 s once vehicle 4 is
/// unlocked. The object stays active; only its drawing (<see cref="offer"/>) is shown and hidden.
/// </summary>
public sealed class FreeMoney : SceneComponent
{
    public const float HiddenSeconds = 120f;
    public const float ShownSeconds = 20f;
    public const double RewardSeconds = 3 * 60 * 60;

    public SceneObject offer = null!;

    public bool IsShown => offer.ActiveSelf;

    protected override void OnStart() => StartRoutine(Cycle());

    private IEnumerator<Wait> Cycle()
    {
        offer.SetActive(false);
        while (true)
        {
            while (DataController.Ins.Car4Level.Value <= 0) yield return Wait.NextFrame;
            offer.SetActive(false);
            yield return Wait.Seconds(HiddenSeconds);
            offer.SetActive(true);
            yield return Wait.Seconds(ShownSeconds);
        }
    }

    public void OnClick()
    {
        if (!VideoGuard.CheckOrTell()) return;
        RewardedVideo.Show("fireModel", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "免费金钱" });
            DataController.Ins.Money.Value += GameController.Ins.MadeRate * RewardSeconds;
            offer.SetActive(false);
        });
    }
}
