using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Tests.Screens;

/// <summary>The controls at the screen's edges lie beside the columns the vehicles fall down from the factories and clear of the gears.</summary>
public class LaneTests
{
    private static readonly string[] Controls = ["Achievement", "Settings", "Stats", "SuperButton", "FreeMoney/Offer/Button", "FreeMoney/Offer/Text"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(405, 1000)]
    public void The_edge_controls_cover_no_factory_outlet_column_and_no_gear(int width, int height)
    {
        using var f = new ScreensFixture();
        f.FreeMoney.offer.SetActive(true);
        f.Resize(width, height);
        f.Frame(3);
        var camera = f.Stage.Find("Crusher/Camera")!.GetComponent<OrthoCamera>()!;
        var canvas = f.Main.Object.GetComponentInParent<Canvas>()!;
        Vector2 ToCanvas(Vector2 world) => canvas.ScreenToCanvas(camera.WorldToScreen(world));
        var layout = MachineLayout.Load();
        float half = layout.Point("factories.size").X / 2f;
        float reach = layout.Float("wheels.radius") + layout.Point("wheels.tooth").Y;
        foreach (string name in Controls)
        {
            var control = f.Main.Object.Find(name)!;
            Assert.True(control.ActiveInHierarchy, name);
            var (min, max) = Extent(control);
            for (int kind = 1; kind <= 15; kind++)
            {
                var outlet = Factorys.Ins.GetFactory(kind).Object.Position;
                float left = ToCanvas(outlet - new Vector2(half, 0f)).X, right = ToCanvas(outlet + new Vector2(half, 0f)).X;
                Assert.False(min.X < right && max.X > left,
                    $"{name} ({min.X:0}..{max.X:0}) lies over the column of factory {kind} ({left:0}..{right:0}) at {width}x{height}");
            }
            foreach (string wheel in (string[])["wheels.left", "wheels.right"])
            {
                var centre = layout.Point(wheel);
                var a = ToCanvas(centre - new Vector2(reach));
                var b = ToCanvas(centre + new Vector2(reach));
                var low = Vector2.Min(a, b);
                var high = Vector2.Max(a, b);
                Assert.False(min.X < high.X && max.X > low.X && min.Y < high.Y && max.Y > low.Y,
                    $"{name} lies over the gear at {wheel} at {width}x{height}");
            }
        }
    }

    // The control's box in canvas units (its position is its centre).
    private static (Vector2 Min, Vector2 Max) Extent(SceneObject control)
    {
        var size = control.GetComponent<UIRect>()!.Size;
        return (control.Position - size / 2f, control.Position + size / 2f);
    }
}
