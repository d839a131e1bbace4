/*
 * Opens the vehicle list and checks its row icons: an owned kind shows its own vector drawing, and
 * a kind the test never unlocks shows the unknown icon.
 */
using Crusher.Engine.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.Screens;

public class VehicleRowTests
{
    [Fact]
    public void Each_owned_kind_shows_its_own_drawing_and_a_locked_kind_a_question_mark()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        f.Data.Car2Level.Value = 1;
        f.CarList.IsPush = true;
        f.Seconds(0.6);
        var designs = f.Stage.ServiceOrAdd<VehicleDesigns>().All;
        for (int kind = 1; kind <= 2; kind++)
        {
            var row = f.CarRow(kind);
            Assert.Equal(CarDropListManager.CarIcon(kind), row.IconName);
            var picture = row.icon!.Find(CarDropListManager.CarIcon(kind))!.GetComponent<UIVectorPicture>()!;
            Assert.True(picture.Object.ActiveInHierarchy);
            // Kinds count from 1 and designs from 0, so kind 2 is compared with designs[1].
            Assert.Equal(designs[kind - 1].Drawing.Count, picture.PartCount);
        }
        Assert.Equal(Item.UnknownIcon, f.CarRow(5).IconName);
    }
}
