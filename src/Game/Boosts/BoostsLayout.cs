using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Game.Screens;
using static Crusher.Game.Boosts.BoostParts;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Payout;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Boosts;

/// <summary>
/// Builds the boosts on the main screen, each by its own layout beside its behaviour: the super gauge and the
/// round buttons in the strips and at the lower right, the luck badge at the left, the hint hands and the four
/// boost dialogs; and the luck tools' drop point in the world.
/// </summary>
internal static class BoostsLayout
{
    /// <summary>Where a luck tool appears without factories to place it by, in world units.</summary>
    public static readonly Vector2 DropPoint = new(1.85f, 16.6f);

    /// <summary>A luck tool appears between the outlets of factories 1 and 3, a unit below them, wherever the layout puts them.</summary>
    public static Vector2 DropPointOf(Factorys? factorys) =>
        factorys is { factorys.Length: >= 3 } f
            ? (f.GetFactory(1).Object.Position + f.GetFactory(3).Object.Position) / 2 - new Vector2(0f, 1f)
            : DropPoint;

    /// <summary>The models first, so the buttons and dialogs built after can refer to them.</summary>
    public static (FireModel Fire, SuperModel Super, LuckToolFactory Luck) Build(SceneObject root, Main main)
    {
        var models = UIFactory.Element(root, "Boosts", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fire = models.AddComponent<FireModel>();
        var super = models.AddComponent<SuperModel>();
        var luck = models.AddComponent<LuckToolFactory>();
        luck.luckToolPre = LuckToolTemplate.Build();
        luck.dropPoint = WorldDropPoint(root.Stage);
        main.fireModel = fire;
        Collector.Ins.superModel = super;

        var superButton = SuperLayout.Button(root, main, super);
        var fireButton = FireLayout.Button(root, main, fire, superButton);
        var buffButton = BuffLayout.Button(root);
        var wall = models.AddComponent<RightWallLayout>();
        wall.fire = fireButton.Object;
        wall.buff = buffButton;
        var machine = MachineLayout.Load();
        wall.wall = InnerRightWall(machine);
        wall.bottomBar = machine.Float("camera.bottomBar");
        LuckLayout.Badge(root, luck);
        luck.fireButton = fireButton;
        luck.finger = HintHand(root, "LuckFinger", pointingDown: true);
        luck.finger.SetActive(false);
        return (fire, super, luck);
    }

    /// <summary>The dialogs, built with the others so that they lie above every button.</summary>
    public static void BuildDialogs(SceneObject root, Main main, (FireModel Fire, SuperModel Super, LuckToolFactory Luck) models)
    {
        var (fire, super, luck) = models;
        main.fireDialog = FireLayout.Dialog(root, fire);
        main.superDialog = SuperLayout.Dialog(root, super);
        main.luckMoneyDialog = luck.luckMoneyDialog = LuckLayout.MoneyDialog(root);
        main.luckMultipleDialog = luck.luckMultipleDialog = LuckLayout.MultipleDialog(root, luck);
    }

    /// <summary>Of the walls right of the middle, the one whose face is nearest it: the hopper's inner wall the buttons sit over.</summary>
    private static (Vector2 Centre, Vector2 Size) InnerRightWall(MachineLayout machine)
    {
        var walls = machine["walls"];
        var best = MachineLayout.Box(walls[0]);
        float bestFace = float.MaxValue;
        for (int i = 0; i < walls.Count; i++)
        {
            var box = MachineLayout.Box(walls[i]);
            float face = box.Centre.X - box.Size.X / 2f;
            if (box.Centre.X <= 0f || face >= bestFace) continue;
            best = box;
            bestFace = face;
        }
        return best;
    }

    private static SceneObject WorldDropPoint(Stage stage)
    {
        var parent = stage.Find(CrusherBuilder.RootName);
        var point = parent is null ? new SceneObject(stage, "LuckTools") : new SceneObject("LuckTools", parent);
        point.Position = DropPointOf(Factorys.Ins);
        return point;
    }
}
