using Crusher.Engine.Core;
using Crusher.Game.Boosts;
using Crusher.Framework.Core;
using Crusher.Framework.Sound;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Framework.UI.Fit;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Machines;
using Crusher.Game.Simulation.Payout;
using Crusher.Game.Simulation.Scene;
using Crusher.Game.Simulation.Stats;

namespace Crusher.Game;

/// <summary>
/// The single-instance services the game scene holds once built. The game reaches them through <c>Ins</c>, which
/// throws when one is missing; checking them all as the build ends makes a scene built without one fail there,
/// naming it, rather than at the first tap that needs it.
/// </summary>
public static class MenuServices
{
    /// <summary>In every game scene.</summary>
    public static readonly IReadOnlyList<Need> Always =
    [
        Need.Of<Timer>(), Need.Of<ConfigController>(), Need.Of<DataController>(), Need.Of<AudioManager>(),
        Need.Of<ModMenu>(), Need.Of<ModTip>(), Need.Of<ScreenFit>(), Need.Of<Black>(),
        Need.Of<BreakEffects>(), Need.Of<PlayStatistics>(), Need.Of<GameController>(), Need.Of<Collector>(),
        Need.Of<Factorys>(), Need.Of<Hammers>(), Need.Of<FireModel>(), Need.Of<SuperModel>(),
        Need.Of<LuckToolFactory>(), Need.Of<AchievementDialog>(), Need.Of<OfflineCalc>(),
    ];

    /// <summary>Where a platform host was placed on the stage: the client hub and the cloud save.</summary>
    public static readonly IReadOnlyList<Need> Online = [Need.Of<Client>(), Need.Of<CloudSave>()];

    /// <summary>
    /// Made later, so never checked here: the two tips are spawned when first shown, and the tutorial's dark hole
    /// exists only while the tutorial has not been finished.
    /// </summary>
    public static readonly IReadOnlyList<Type> Later = [typeof(CommonTip), typeof(WaitTip), typeof(DarkHole)];

    /// <summary>Throws, naming every missing service, when the built scene lacks one it must hold.</summary>
    public static void Check(Stage stage, bool online)
    {
        var missing = new List<string>();
        Collect(stage, Always, missing);
        if (online) Collect(stage, Online, missing);
        if (missing.Count > 0)
            throw new InvalidOperationException($"the {MenuScene.Name} scene was built without {string.Join(", ", missing)}");
    }

    private static void Collect(Stage stage, IReadOnlyList<Need> needs, List<string> missing)
    {
        foreach (var need in needs)
            if (!need.IsOn(stage)) missing.Add(need.Type.Name);
    }

    /// <summary>A service the scene must hold, and how to see whether a stage holds it.</summary>
    public sealed record Need(Type Type, Func<Stage, bool> IsOn)
    {
        public static Need Of<T>() where T : class => new(typeof(T), static stage => stage.Service<T>() is not null);
    }
}
