/*
 * Breaks floating vehicles in the real scene and measures the camera shake, sparks and chips that
 * follow. Both tests go through ShakeAfterBreaking, which waits, breaks one vehicle at a fixed
 * point and reads the shake one frame later. The second test also carries the save into a new
 * fixture to see that the switch is remembered.
 */
using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>What a break looks like: the view shakes (harder for bigger vehicles, never when switched off), sparks and chips fly.</summary>
public class ImpactTests
{
    private static float ShakeAfterBreaking(CrusherFixture f, int kind)
    {
        f.Seconds(0.5); // any earlier shake has died away
        var camera = f.Stage.Find(CrusherBuilder.RootName + "/Camera")!.GetComponent<OrthoCamera>()!;
        var car = f.Float(kind, new Vector2(2.5f, 16.3f));
        car.Break();
        f.Frames(1);
        return camera.Shake.Length();
    }

    [Fact]
    public void Every_vehicle_broken_shakes_the_view_and_the_bigger_the_vehicle_the_harder()
    {
        using var f = new CrusherFixture();
        var effects = BreakEffects.Ins;
        float bicycle = ShakeAfterBreaking(f, 1);
        Assert.True(bicycle > 0f, "a broken bicycle did not shake the view");
        Assert.True(effects.sparks.LiveCount > 0);
        Assert.True(effects.chips!.LiveCount >= BreakEffects.CarChips);

        // The helper's half-second wait lets the bicycle's shake fade first, so each figure
        // belongs to one break and the three can be compared.
        float bus = ShakeAfterBreaking(f, 8);
        float shuttle = ShakeAfterBreaking(f, 15);
        Assert.True(bicycle < bus && bus < shuttle, $"shakes {bicycle}, {bus}, {shuttle}");
    }

    [Fact]
    public void Switched_off_nothing_shakes_and_the_choice_holds_for_the_next_scene()
    {
        using (var f = new CrusherFixture())
        {
            f.Stage.Find(CrusherBuilder.RootName + "/Camera")!.GetComponent<ScreenShake>()!.Switch(false);
            Assert.Equal(0f, ShakeAfterBreaking(f, 15));
            // Chips in the air prove that the vehicle did break, so the zero shake above comes
            // from the switch.
            Assert.True(BreakEffects.Ins.chips!.LiveCount > 0, "switching the shake off took the chips too");
            // The default passed here is true, so false can come only from a stored value.
            Assert.False(PrefsAES.GetBool(ScreenShake.SettingKey, true));
        }
        // The first fixture is disposed by now, but its store is still in PrefsAES. Without
        // passing it on, the constructor would start on a new empty save and the choice would be
        // lost.
        using var again = new CrusherFixture(store: PrefsAES.Store);
        Assert.False(again.Stage.Find(CrusherBuilder.RootName + "/Camera")!.GetComponent<ScreenShake>()!.On);
    }
}
