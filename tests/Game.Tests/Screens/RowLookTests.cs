/*
 * Checks what the upgrade rows show for a given save, and how a shake reaches the view. Each test
 * writes levels or money into the data, runs a frame where the rows need one, and reads the row's
 * labels, colours and anchors back. Expected values come from the same configuration tables as the
 * rows' own, so a change of balance does not break them.
 */
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Tests.Screens;

public class RowLookTests
{
    [Theory]
    [InlineData(-1.0, false)]
    [InlineData(0.0, false)]
    [InlineData(0.5, true)]
    public void A_price_the_money_does_not_pass_shows_a_not_yet_button_and_one_it_passes_a_green_one(double above, bool offered)
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        Assert.True(Prices.TryNextCar(f.Config.Tables, 1, 1, out double price));
        // At exactly the price (above = 0) the row still counts as not affordable; half a unit
        // more turns it green.
        f.Data.Money.Value = price + above;
        f.Frame();
        var row = f.CarRow(1);
        Assert.Equal(offered, row.button.IsInteractable);
        Assert.Equal(offered ? Palette.Buy : Palette.Row, row.buttonImage.Color);
        Assert.Equal(offered, row.buttonText.Color == Palette.Text);
    }

    [Fact]
    public void Gear_teeth_are_shown_per_wheel_and_the_drop_speed_as_a_multiple_of_gravity()
    {
        using var f = new ScreensFixture();
        var teeth = f.ComponentRow(ComponentType.GearCount);
        int level = f.Data.GetLevelByComponentType(ComponentType.GearCount).Value;
        int total = ((ComponentData<int>)f.Config.GetComponentDataByLevelAndComponent(ComponentType.GearCount, level)).Value;
        // The total is split over two wheels, the odd tooth going to the first: 8 reads "4 ×2", 7
        // reads "4 + 3".
        string expected = total % 2 == 0 ? $"{total / 2} ×2" : $"{total - total / 2} + {total / 2}";
        Assert.Equal(expected, teeth.explain.Text);
        Assert.EndsWith("× gravity", f.ComponentRow(ComponentType.DropSpeed).explain.Text);
    }

    [Fact]
    public void Owned_rows_show_their_level_badge_and_the_share_of_levels_reached_and_locked_rows_neither()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 3;
        f.Frame();
        var row = f.CarRow(1);
        Assert.Equal("Lv 3", row.level!.Text);
        // The bar's right anchor is the share itself, so level 3 fills 3 / MaxCarLevel of the
        // track.
        Assert.Equal(3f / f.Config.MaxCarLevel, row.progress!.AnchorMax.X, 4);
        Assert.False(f.CarRow(4).levelBadge!.ActiveSelf);
        Assert.False(f.CarRow(4).progressTrack!.ActiveSelf);
    }

    [Fact]
    public void A_shake_of_the_view_moves_the_picture_not_the_camera_and_dies_away()
    {
        using var f = new ScreensFixture();
        var cameraObj = f.Stage.Find("Crusher/Camera")!;
        var camera = cameraObj.GetComponent<Crusher.Engine.Rendering.OrthoCamera>()!;
        var before = cameraObj.Position;
        cameraObj.GetComponent<Crusher.Game.Simulation.Scene.ScreenShake>()!.Kick();
        f.Frame();
        Assert.NotEqual(System.Numerics.Vector2.Zero, camera.Shake);
        // The offset lives in the camera's Shake, so whatever reads the object's position is not
        // disturbed by it.
        Assert.Equal(before, cameraObj.Position);
        f.Seconds(0.3);
        Assert.Equal(System.Numerics.Vector2.Zero, camera.Shake);
    }
}
