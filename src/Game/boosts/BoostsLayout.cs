using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Game.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation;
using static Crusher.Game.Boosts.BoostParts;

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
        BuffLayout.Button(root);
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

    private static SceneObject WorldDropPoint(Stage stage)
    {
        var parent = stage.Find(CrusherBuilder.RootName);
        var point = parent is null ? new SceneObject(stage, "LuckTools") : new SceneObject("LuckTools", parent);
        point.Position = DropPointOf(Factorys.Ins);
        return point;
    }
}
