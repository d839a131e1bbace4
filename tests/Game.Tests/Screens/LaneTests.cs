using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Tests.Screens;

/// <summary>The buttons at the screen's edge lie beside the columns the vehicles fall down from the factories.</summary>
public class LaneTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(405, 1000)]
    public void The_trophy_settings_and_statistics_buttons_cover_no_factory_outlet(int width, int height)
    {
        using var f = new ScreensFixture();
        f.Resize(width, height);
        f.Frame(3);
        var camera = f.Stage.Find("Crusher/Camera")!.GetComponent<OrthoCamera>()!;
        var canvas = f.Main.Object.GetComponentInParent<Canvas>()!;
        float half = MachineLayout.Load().Point("factories.size").X / 2f;
        foreach (string name in (string[])["Achievement", "Settings", "Stats"])
        {
            var button = f.Main.Object.Find(name)!;
            var size = button.GetComponent<UIRect>()!.Size;
            float left = button.Position.X - size.X / 2f;
            for (int kind = 1; kind <= 15; kind++)
            {
                var outlet = Factorys.Ins.GetFactory(kind).Object.Position;
                float right = canvas.ScreenToCanvas(camera.WorldToScreen(outlet + new Vector2(half, 0f))).X;
                float leftEdge = canvas.ScreenToCanvas(camera.WorldToScreen(outlet - new Vector2(half, 0f))).X;
                Assert.False(left < right && button.Position.X + size.X / 2f > leftEdge,
                    $"{name} ({left:0}..{button.Position.X + size.X / 2f:0}) lies over the column of factory {kind} ({leftEdge:0}..{right:0}) at {width}x{height}");
            }
        }
    }
}
