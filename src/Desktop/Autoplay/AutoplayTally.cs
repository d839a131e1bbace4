using System.Globalization;
using System.Text;
using Crusher.Engine.Core;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;

namespace Crusher.Desktop.Autoplay;

/// <summary>What the bot did, and the one summary line it prints at the end of a run.</summary>
public sealed class AutoplayTally
{
    public int ComponentPurchases { get; set; }
    public int VehiclePurchases { get; set; }
    public int Purchases => ComponentPurchases + VehiclePurchases;
    public int Collections { get; set; }
    public int VehicleTaps { get; set; }
    public int FingerTaps { get; set; }
    public int OfflineCollections { get; set; }
    public double OfflineMoney { get; set; }
    public int AchievementClaims { get; set; }
    public int ShopPurchases { get; set; }
    public int BuffTaps { get; set; }
    public int FireUses { get; set; }
    public int SuperUses { get; set; }
    public int LuckTools { get; set; }

    /// <summary>The game time at which each kind was first seen owned (index 0 is kind 1), null while locked.</summary>
    public double?[] Unlocked { get; } = new double?[DataController.CarKinds];

    /// <summary>Notes the kinds owned now that were not owned before.</summary>
    public void NoteUnlocks(DataController data, double time)
    {
        for (int i = 0; i < Unlocked.Length; i++)
            if (Unlocked[i] is null && data.GetCarLevelByIndex(i + 1).Value > 0) Unlocked[i] = time;
    }

    /// <summary>
    /// "autoplay: 1200.0 s of game time (72000 frames), money 1234.56, pool 7.5, kinds owned 3, vehicle levels 4 2 1 0 …,
    /// component levels 5 3 …, purchases 30 (22 components, 8 vehicles), collections 80, vehicle taps 300, finger taps 10,
    /// offline rewards 1 (5120.5), achievement claims 6, shop purchases 1,
    /// buff taps 900, fire uses 1, super uses 1, luck tools 4, unlocked at 0.0 151.2 640.5 - - …" (game seconds per kind, "-" while locked)
    /// </summary>
    public string Summary(Stage stage, DataController? data)
    {
        var c = CultureInfo.InvariantCulture;
        var line = new StringBuilder("autoplay: ");
        line.Append(c, $"{stage.Clock.Time:0.0} s of game time ({stage.Clock.FrameCount} frames)");
        if (data is not null)
        {
            int kinds = 0;
            for (int i = 1; i <= DataController.CarKinds; i++)
                if (data.GetCarLevelByIndex(i).Value > 0) kinds++;
            line.Append(c, $", money {data.Money.Value:0.##}, pool {data.MoneyPool.Value:0.##}, kinds owned {kinds}, vehicle levels");
            for (int i = 1; i <= DataController.CarKinds; i++) line.Append(' ').Append(data.GetCarLevelByIndex(i).Value.ToString(c));
            line.Append(", component levels");
            foreach (var type in ComponentDropListManager.RowTypes) line.Append(' ').Append(data.GetLevelByComponentType(type).Value.ToString(c));
        }
        line.Append(c, $", purchases {Purchases} ({ComponentPurchases} components, {VehiclePurchases} vehicles)");
        line.Append(c, $", collections {Collections}, vehicle taps {VehicleTaps}, finger taps {FingerTaps}");
        line.Append(c, $", offline rewards {OfflineCollections} ({OfflineMoney:0.##}), achievement claims {AchievementClaims}, shop purchases {ShopPurchases}");
        line.Append(c, $", buff taps {BuffTaps}, fire uses {FireUses}, super uses {SuperUses}, luck tools {LuckTools}");
        line.Append(", unlocked at");
        foreach (var t in Unlocked) line.Append(' ').Append(t is { } at ? at.ToString("0.0", c) : "-");
        return line.ToString();
    }
}
