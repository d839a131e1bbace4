using System.Numerics;
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Boosts;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;

namespace Crusher.Desktop.Autoplay;

/// <summary>
/// A stand-in player. At the end of every frame it looks at the screen and decides, then acts through its
/// <see cref="BotHand"/> (pointer events read by the next frame, like a mouse's): it follows the tutorial's
/// finger and does nothing else while that shows, closes an offer that popped up, collects the pool through
/// the pool button and the money dialog, uses the boosts (<see cref="BoostMoves"/>), buys through the two
/// lists, and taps vehicles in view.
/// </summary>
public sealed class AutoplayBot : StageSystem
{
    public const double CollectEverySeconds = 4;
    public const double VehicleTapEverySeconds = 0.3;
    /// <summary>The pool at which the second tutorial starts; the bot lets it grow that far while that tutorial is due.</summary>
    public const double SecondTutorialPool = 300;
    /// <summary>How long the pool may stand at that height with no finger before the bot plays on without the tutorial.</summary>
    public const double TutorialGraceSeconds = 2;
    /// <summary>After a press found its control covered, the bot looks again this much later.</summary>
    public const double BlockedRestSeconds = 0.5;
    private const double FingerSettleSeconds = 3;
    /// <summary>How long the bot waits for a rewarded video to end before it looks at the screen again.</summary>
    private const double VideoWaitSeconds = 60;
    private const int FingerRestFrames = 3;
    private const int MaxScrollNotches = 40;

    private IEnumerator<bool>? _plan;
    private Main? _main;
    private double _lastCollect;
    private double _nextVehicleTap;
    private double _restUntil;
    private double _poolReadySince = -1;
    private bool _noSecondTutorial;
    private BoostMoves _boosts = null!;
    private bool _offlineVideoTried;

    public BotHand Hand { get; private set; } = null!;
    public ScriptedInput Input => Hand.Input;
    public AutoplayTally Tally { get; } = new();

    /// <summary>The tutorial's finger while it waits for a tap on it, else null. The program wires the game's tutorial here.</summary>
    public Func<SceneObject?> Finger { get; set; } = static () => null;

    private double Now => Stage.Clock.RealTime;

    protected override void OnAttached()
    {
        Hand = new BotHand(Stage, new ScriptedInput(RenderSystem.DefaultWidth, RenderSystem.DefaultHeight));
        _boosts = new BoostMoves(Hand, Tally);
    }

    // A stage system outlives scenes, so it reads the game's services through InsOrNull: between scenes or in another one there are none.
    /// <summary>The summary line of the run so far.</summary>
    public string Summary() => Tally.Summary(Stage, DataController.InsOrNull);

    protected override void OnEndOfFrame()
    {
        if (DataController.InsOrNull is { } owned) Tally.NoteUnlocks(owned, Now);
        if (_plan is not null)
        {
            if (_plan.MoveNext()) return;
            EndPlan();
        }
        if (Now < _restUntil || Choose() is not { } next) return;
        _plan = next.GetEnumerator();
        if (!_plan.MoveNext()) EndPlan();
    }

    private void EndPlan()
    {
        _plan!.Dispose();
        _plan = null;
        if (Hand.Blocked) _restUntil = Now + BlockedRestSeconds;
    }

    private IEnumerable<bool>? Choose()
    {
        // A video or store dialog of the host lies over everything: the bot watches it to its end.
        if (HostOverlayOpen()) return null;
        if (Finger() is { ActiveInHierarchy: true } finger) return FollowFinger(finger);
        if (FindMain() is not { } main || DataController.InsOrNull is not { } data || ConfigController.InsOrNull is not { } config) return null;

        if (main.upgradeDialog.Object.ActiveSelf) return Hand.Tap(main.upgradeDialog.Object.Find("Panel/Close"));
        if (main.moneyDialog.Object.ActiveSelf) return Collect(main, data);
        if (main.Object.GetComponent<OfflineCalc>()?.offLineDialog is { Object.ActiveSelf: true } offline) return CollectOffline(offline, data);
        if (main.achievementDialog.IsShown) return ClaimAchievement(main, data);
        // What the last move wanted lay under an open list (the lists cover the boost buttons): close it first.
        if (Hand.Blocked && OpenList(main) is { } covering) return Hand.Tap(covering.pullButton.Object);
        if (_boosts.Choose(main, Now) is { } boost) return boost;

        bool secondTutorialDue = SecondTutorialDue(data);
        bool tutorialsDone = data.FinishTutorial.Value && !secondTutorialDue;
        if (tutorialsDone && main.Object.Find("Achievement")?.GetComponent<AchievementButton>() is { RedPointShown: true } trophy)
            return Hand.Tap(trophy.Object);
        if (tutorialsDone && ShopRow(main) is { } shopRow) return BuyInShop(main, data, shopRow);
        // The tutorial unlocks vehicle 2 itself; the bot leaves that row to it.
        if (ShoppingList.Next(main, data, config, skipVehicle: secondTutorialDue ? 2 : 0) is { } purchase) return Buy(main, data, purchase);
        if (OpenList(main) is { } open) return Hand.Tap(open.pullButton.Object);
        if (!secondTutorialDue && data.MoneyPool.Value >= MoneyDialog.MinCollect && Now - _lastCollect >= CollectEverySeconds)
            return Hand.Tap(main.Object.Find("TopBar/Pool"));
        if (Now >= _nextVehicleTap && VehicleInView() is { } at) return TapVehicle(at);
        return null;
    }

    private bool HostOverlayOpen()
    {
        var ui = Stage.Find(UIRoot.Name);
        return ui?.Find(VideoOverlay.ObjectName) is not null || ui?.Find(PayDialog.ObjectName) is not null;
    }

    private Main? FindMain()
    {
        // The main screen showing now: a screen laid over it hides the one below.
        if (_main is null || _main.IsDestroyed || !_main.Object.ActiveInHierarchy) _main = Stage.Find(UIRoot.Name)?.GetComponentInChildren<Main>();
        return _main;
    }

    // The second tutorial waits for a pool of 300 after the first one; until then the bot does not collect.
    // Where no finger comes although the pool is there, it plays on as if the tutorial were done.
    private bool SecondTutorialDue(DataController data)
    {
        if (_noSecondTutorial || !data.FinishTutorial.Value || data.FinishTutorial2.Value) return false;
        if (data.MoneyPool.Value < SecondTutorialPool)
        {
            _poolReadySince = -1;
            return true;
        }
        if (_poolReadySince < 0) _poolReadySince = Now;
        if (Now - _poolReadySince < TutorialGraceSeconds) return true;
        _noSecondTutorial = true;
        return false;
    }

    // The finger slides to its control and pulses there: wait for it to rest (a few frames in one place, since a
    // slide starts slowly), then tap its centre. One that never rests is tapped where it is after a while.
    private IEnumerable<bool> FollowFinger(SceneObject finger)
    {
        var last = BotHand.Centre(finger);
        double until = Now + FingerSettleSeconds;
        int still = 0;
        while (still < FingerRestFrames && Now < until)
        {
            yield return true;
            if (!finger.ActiveInHierarchy) yield break;
            var at = BotHand.Centre(finger);
            still = Vector2.Distance(at, last) < 1f ? still + 1 : 0;
            last = at;
        }
        foreach (bool step in Hand.Tap(finger)) yield return step;
        if (!Hand.Blocked) Tally.FingerTaps++;
    }

    private IEnumerable<bool> Collect(Main main, DataController data)
    {
        var dialog = main.moneyDialog.Object;
        // An empty pool cannot be collected: the dialog would stay open, so close it instead.
        var button = data.MoneyPool.Value >= MoneyDialog.MinCollect ? dialog.Find("Panel/Collect") : dialog.Find("Panel/Close");
        int before = data.CollectCount.Value;
        foreach (bool step in Hand.Tap(button)) yield return step;
        _lastCollect = Now;
        if (data.CollectCount.Value > before) Tally.Collections++;
    }

    private IEnumerable<bool> Buy(Main main, DataController data, Purchase purchase)
    {
        var list = purchase.List;
        var other = list == main.carDropListManager.GetComponent<DropList>() ? main.componentDropListManager.GetComponent<DropList>()! : main.carDropListManager.GetComponent<DropList>()!;
        if (other.IsPush)
        {
            foreach (bool step in Hand.Tap(other.pullButton.Object)) yield return step;
            if (Hand.Blocked) yield break;
        }
        if (!list.IsPush)
        {
            foreach (bool step in Hand.Tap(list.pushButton.Object)) yield return step;
            if (Hand.Blocked) yield break;
        }
        var level = purchase.Level(data);
        int before = level.Value;
        foreach (bool step in PressRow(list, purchase.Row)) yield return step;
        if (level.Value <= before) yield break;
        if (purchase.IsVehicle) Tally.VehiclePurchases++;
        else Tally.ComponentPurchases++;
    }

    // Waits for the open list to stop sliding, brings the row up with the wheel over the list if it lies below
    // the fold, as a mouse user would, and presses its button.
    private IEnumerable<bool> PressRow(DropList list, Item row)
    {
        while (list.IsSliding) yield return true;
        var button = row.button.Object;
        var viewport = row.Object.Parent?.Parent ?? list.Object;
        for (int i = 0; i < MaxScrollNotches && !Hand.Reaches(BotHand.Centre(button), button); i++)
        {
            var centre = BotHand.Centre(viewport);
            foreach (bool step in Hand.Wheel(centre, BotHand.Centre(button).Y < centre.Y ? -1f : 1f)) yield return step;
        }
        foreach (bool step in Hand.Tap(button)) yield return step;
    }

    // The welcome-back dialog: five times with a video when one is ready (once: a video that did not pay is not
    // tried again), otherwise the plain collect.
    private IEnumerable<bool> CollectOffline(OfflineDialog dialog, DataController data)
    {
        bool video = dialog.buttonAd.Interactable && !_offlineVideoTried;
        var button = video ? dialog.buttonAd.Object : dialog.Object.Find("Panel/Collect");
        double before = data.Money.Value;
        foreach (bool step in Hand.Tap(button)) yield return step;
        if (Hand.Blocked) yield break;
        if (video)
        {
            _offlineVideoTried = true;
            // A video pays when it ends; the dialog stays until then.
            double until = Now + VideoWaitSeconds;
            while (dialog.Object.ActiveSelf && Now < until) yield return true;
        }
        if (dialog.Object.ActiveSelf) yield break;
        Tally.OfflineCollections++;
        Tally.OfflineMoney += data.Money.Value - before;
    }

    // The first row that can be claimed, plainly; the dialog is closed when none is left.
    private IEnumerable<bool> ClaimAchievement(Main main, DataController data)
    {
        var dialog = main.achievementDialog;
        for (int i = 0; i < dialog.items.Length; i++)
        {
            if (!dialog.items[i].button.Interactable) continue;
            var level = data.GetLevelByAchievementType((AchievementType)i);
            int before = level.Value;
            foreach (bool step in Hand.Tap(dialog.items[i].button.Object)) yield return step;
            if (level.Value > before) Tally.AchievementClaims++;
            yield break;
        }
        foreach (bool step in Hand.Tap(dialog.Object.Find("Panel/Close"))) yield return step;
    }

    // The dearest gem row the gems cover (the multipliers before instant cash); the video rows are left alone.
    private static Item? ShopRow(Main main)
    {
        var rows = main.shopDropListManager.items;
        for (int r = rows.Length - 1; r >= 2; r--)
            if (rows[r].button.Interactable) return rows[r];
        return null;
    }

    private IEnumerable<bool> BuyInShop(Main main, DataController data, Item row)
    {
        var shop = main.shopDropListManager.GetComponent<DropList>()!;
        if (!shop.IsPush)
        {
            // Its open button closes the other two lists.
            foreach (bool step in Hand.Tap(shop.pushButton.Object)) yield return step;
            if (Hand.Blocked) yield break;
        }
        int gems = data.Gem.Value;
        foreach (bool step in PressRow(shop, row)) yield return step;
        if (data.Gem.Value < gems) Tally.ShopPurchases++;
    }

    private static DropList? OpenList(Main main)
    {
        var cars = main.carDropListManager.GetComponent<DropList>()!;
        if (cars.IsPush) return cars;
        var components = main.componentDropListManager.GetComponent<DropList>()!;
        if (components.IsPush) return components;
        var shop = main.shopDropListManager.GetComponent<DropList>()!;
        return shop.IsPush ? shop : null;
    }

    private IEnumerable<bool> TapVehicle(Vector2 at)
    {
        _nextVehicleTap = Now + VehicleTapEverySeconds;
        var data = DataController.Ins;
        int before = data.ClickDestroyCount.Value;
        foreach (bool step in Hand.TapWorld(at)) yield return step;
        if (data.ClickDestroyCount.Value > before) Tally.VehicleTaps++;
    }

    // The lowest vehicle on screen that a press at its centre would pick (no UI over it, nothing in front).
    private Vector2? VehicleInView()
    {
        if (Factorys.InsOrNull is not { } factories || Stage.GetSystem<RenderSystem>().MainCamera is not { } camera) return null;
        var physics = Stage.FindSystem<PhysicsWorld>();
        Vector2? best = null;
        foreach (var factory in factories.factorys)
        {
            var holder = factory.Object;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (!child.ActiveInHierarchy || child.GetComponent<Block>() is not { type: BlockType.Car }) continue;
                var at = camera.WorldToScreen(child.Position);
                if (best is { } lowest && at.Y >= lowest.Y) continue;
                if (physics?.PickObject(child.Position) != child || !Hand.ReachesWorld(at)) continue;
                best = at;
            }
        }
        return best;
    }
}
