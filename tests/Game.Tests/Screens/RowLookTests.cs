using Crusher.Game.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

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
        string expected = total % 2 == 0 ? $"{total / 2} ×2" : $"{total - total / 2} + {total / 2}";
        Assert.Equal(expected, teeth.explain.Text);
        Assert.EndsWith("× gravity", f.ComponentRow(ComponentType.DropSpeed).explain.Text);
    }
}
