/*
 * Pins the machine's arithmetic to worked figures. Most tests set a level, a boost or a size on
 * the running scene and read the result back from the GameController, the wheels or the hammers.
 * Speed changes made through the boost, fire mode or a ceiling are followed by UpdateSpeed, which
 * works out the actual speeds and passes them to factories, hammers, belts and gravity.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Machines;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>The numbers of the machine: boost, ceilings, belts, teeth, hammer turns, payments, the income rate.</summary>
public class NumbersTests
{
    [Theory]
    [InlineData(0.5f, false, 0.5f)]   // b = 2.5 on the level-1 made speed 0.2
    [InlineData(0f, true, 0.8f)]      // fire mode: b = 4
    [InlineData(0f, false, 0.2f)]
    [InlineData(1f, false, 0.8f)]
    public void The_boost_factor_multiplies_the_base_speeds(float buff, bool fire, float made)
    {
        using var f = new CrusherFixture();
        f.Game.BuffButtonRate = buff;
        f.Game.IsOpenFire = fire;
        f.Game.UpdateSpeed();
        Assert.Equal(made, f.Game.ActualMadeSpeed, 5);
        // Fire mode also fills the button rate to 1, which gives the same factor as a full boost:
        // 1 * 3 + 1 = 4.
        Assert.Equal(fire ? 1f : buff, f.Game.BuffButtonRate);
        // The base gear speed is 10 and base gravity is -6. With a buff of 0.5 the factor is 2.5,
        // giving 25 and -15.
        Assert.Equal(10f * (fire ? 4f : buff * 3f + 1f), f.Game.ActualGearSpeed, 4);
        Assert.Equal(-6f * (fire ? 4f : buff * 3f + 1f), f.World.Gravity.Y, 4);
        Assert.Equal(made, Factorys.Ins.GetFactory(1).CurrentSpeed, 5);
    }

    [Fact]
    public void A_ceiling_below_the_base_value_wins_even_without_boost()
    {
        using var f = new CrusherFixture();
        ConfigController.Ins.MaxSpeedLimitMap[ComponentType.HammerSpeed] = 0.5f;
        f.Game.UpdateSpeed();
        Assert.Equal(0.5f, f.Game.ActualHammerSpeed);
        Assert.Equal(0.5f, Hammers.Ins.Speed);
    }

    [Fact]
    public void Belts_run_at_5_at_the_first_gear_speed_and_100_at_the_ceiling()
    {
        using var f = new CrusherFixture();
        f.Game.UpdateSpeed();
        // The belts run against each other, hence the opposite signs. Both checked points are half
        // the gear speed: 10 gives 5, and 200 gives 100.
        Assert.Equal(5f, f.Game.leftWheelsConveyor.Speed, 4);
        Assert.Equal(-5f, f.Game.rightWheelsConveyor.Speed, 4);
        f.Data.GearSpeedLevel.Value = 33;
        f.Game.IsOpenFire = true;
        f.Game.UpdateSpeed();
        Assert.Equal(200f, f.Game.ActualGearSpeed);
        Assert.Equal(100f, f.Game.leftWheelsConveyor.Speed, 3);
        Assert.Equal(-100f, f.Game.rightWheelsConveyor.Speed, 3);
    }

    [Fact]
    public void Production_stop_leaves_gears_belts_and_gravity_running()
    {
        using var f = new CrusherFixture();
        // The second argument is the production stop; the first, for the hammers, stays off.
        f.Game.SetFull(false, true);
        f.Game.UpdateSpeed();
        Assert.Equal(0f, Factorys.Ins.GetFactory(3).CurrentSpeed);
        Assert.True(f.Game.madeWarning[0].ActiveSelf);
        Assert.Equal(10f, f.Game.ActualGearSpeed);
        Assert.Equal(5f, f.Game.leftWheelsConveyor.Speed, 4);
        Assert.Equal(-6f, f.World.Gravity.Y);
    }

    /// <summary>
    /// An odd tooth goes to the left wheel, so 7 splits into 4 and 3. Half a pitch is 180 degrees
    /// over the right wheel's teeth: 180 / 3 = 60 and 180 / 12 = 15.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 3, 60f)]
    [InlineData(6, 3, 3, 60f)]
    [InlineData(24, 12, 12, 15f)]
    public void Teeth_split_between_the_wheels_and_the_right_turns_half_a_pitch(int count, int left, int right, float turn)
    {
        using var f = new CrusherFixture();
        var wheels = f.Game.wheels;
        wheels.ToothCount = count;
        f.Frames(1);
        Assert.Equal(left, wheels.leftWheel.toothContainer.ChildCount);
        Assert.Equal(right, wheels.rightWheel.toothContainer.ChildCount);
        // One frame of turning has passed since the reset.
        float perFrame = wheels.rightWheel.speed * 6f * Clock.FixedStep;
        Assert.InRange(wheels.rightWheel.Object.LocalRotation - turn, 0f, Math.Abs(perFrame) + 0.01f);
        // The first tooth sits at the top of the wheel. Its position is local to the container, so
        // the frame of turning does not change it.
        var first = wheels.leftWheel.toothContainer.GetChild(0);
        Assert.Equal(new Vector2(0f, wheels.leftWheel.radius), first.LocalPosition);
    }

    [Fact]
    public void Raising_the_gear_count_level_rebuilds_the_teeth_at_once()
    {
        using var f = new CrusherFixture();
        f.Data.GearCountLevel.Value = 2;
        // No frame is run in between: the level change itself must rebuild the teeth.
        Assert.Equal(7, f.Game.wheels.CurrentToothCount);
    }

    [Fact]
    public void The_radius_scales_the_wheels_and_keeps_the_gap()
    {
        using var f = new CrusherFixture();
        var wheels = f.Game.wheels;
        var left = wheels.leftWheel.Object.Position;
        wheels.Radius = 1f;
        Assert.Equal(Vector2.One, wheels.leftWheel.Object.LocalScale);
        Assert.Equal(left, wheels.leftWheel.Object.Position);
        wheels.Radius = 2f;
        Assert.Equal(new Vector2(2f), wheels.rightWheel.Object.LocalScale);
        Assert.Equal(new Vector2(-2f, 2f), wheels.rightConveyor.LocalScale);
        // Growing the radius from 1 to 2 moves the left wheel out by 1, so its inner edge stays at
        // left.X + 1 and the gap keeps its width.
        Assert.Equal(left.X - 1f, wheels.leftWheel.Object.Position.X, 4);
        Assert.Equal(wheels.rightWheel.Object.Position, wheels.rightConveyor.Position);
        Assert.Equal(2f, wheels.breakArea.LocalScale.Y);
    }

    [Fact]
    public void Hammers_overshoot_each_turn_by_at_most_one_step_and_sound_each_turn()
    {
        using var f = new CrusherFixture();
        var hammers = Hammers.Ins;
        hammers.distance = 1f;
        hammers.Speed = 4f;
        var left = hammers.leftHammer.Object.Position.X;
        // Drops sounds from the fixture's start, so the list at the end holds just those of the
        // turns below.
        f.Audio.ClearRecords();
        float[] expected = [0.5f, 1f, 1.5f, 1f, 0.5f, 0f, -0.5f, 0f];
        bool[] opening = [true, true, false, false, false, false, true, true];
        for (int i = 0; i < expected.Length; i++)
        {
            // Each swing moves 4 * 0.125 = 0.5. Reaching 1 exactly does not turn the hammers;
            // passing it to 1.5 does, and so does passing 0 to -0.5. Calling Swing directly keeps
            // the scene's own frames out of the count.
            hammers.Swing(0.125f);
            Assert.Equal(expected[i], hammers.MovedDistance, 4);
            Assert.Equal(opening[i], hammers.IsPositive);
        }
        Assert.Equal(left, hammers.leftHammer.Object.Position.X, 4);
        Assert.Equal(["hammer2", "hammer1"], f.SfxPlays());
    }

    [Fact]
    public void Hammer_height_scales_the_hammers_and_their_area_from_the_bottom_edge()
    {
        using var f = new CrusherFixture();
        var hammers = Hammers.Ins;
        hammers.Height = 2.92f;
        var y = hammers.leftHammer.Object.Position.Y;
        var areaY = hammers.hammerBreakArea.Object.Position.Y;
        hammers.Height = 5.84f;
        Assert.Equal(2f, hammers.leftHammer.Object.LocalScale.Y, 4);
        // The height grows by 2.92 and the centre rises by half of that, 1.46, so the bottom edge
        // stays where it was.
        Assert.Equal(y + 1.46f, hammers.leftHammer.Object.Position.Y, 4);
        Assert.Equal(2f, hammers.hammerBreakArea.Object.LocalScale.Y, 4);
        Assert.Equal(areaY + 1.46f, hammers.hammerBreakArea.Object.Position.Y, 4);
    }

    [Fact]
    public void Fifteen_owned_kinds_count_only_kinds_1_to_14_in_the_made_rate()
    {
        using var f = new CrusherFixture();
        var config = ConfigController.Ins;
        double expected = 0;
        for (int k = 1; k <= 15; k++) f.Data.GetCarLevelByIndex(k).Value = 2;
        // The comparison below is exact, so the made speed has to be the float 0.2 widened to
        // double; a plain 0.2 would differ in the last digits. Kind 15 is owned but left out of
        // the sum.
        for (int k = 1; k <= 14; k++) expected += config.GetDebrisValueByLevelAndCarIndex(2, k) * 9 * (double)0.2f;
        Assert.Equal(expected, f.Game.MadeRate);
        Assert.Equal(expected, f.Game.BaseRate);
    }

    [Fact]
    public void Money_rising_flies_six_coins_and_sounds_once_falling_shows_nothing()
    {
        using var f = new CrusherFixture();
        f.Data.Money.Value = 100;
        // This frame lets the first rise to 100 play out its sound before the records are cleared,
        // so the one "cash" below belongs to the rise to 150.
        f.Frames(1);
        f.Audio.ClearRecords();
        f.Data.Money.Value = 150;
        f.Seconds(0.6);
        Assert.Equal(6, Coins(f));
        Assert.Equal(["cash"], f.SfxPlays());
        f.Seconds(1.5);
        Assert.Equal(0, Coins(f));
        f.Data.Money.Value = 100;
        f.Seconds(0.6);
        Assert.Equal(0, Coins(f));
    }

    /// <summary>
    /// Counts by name whether or not a coin is active, so zero means that the coins have left the
    /// Effects object.
    /// </summary>
    private static int Coins(CrusherFixture f)
    {
        var effects = f.Stage.Find("Crusher/Effects")!;
        int n = 0;
        for (int i = 0; i < effects.ChildCount; i++)
            if (effects.GetChild(i).Name == "Coin") n++;
        return n;
    }
}
