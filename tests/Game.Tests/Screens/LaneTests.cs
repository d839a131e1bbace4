/*
 * Guards the layout of the buttons at the screen's edges against the machine behind them and
 * against each other, at three window shapes. The machine's measures come from MachineLayout and
 * the factories in world units, while the controls live on the canvas, so the first test turns
 * world points into canvas points before comparing boxes. The second test stays on the canvas and
 * goes to pixels only for the tap size. Each resize is followed by three frames, so that positions
 * are read after the layout has had time to settle.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.Screens;

/// <summary>The controls at the screen's edges lie beside the columns the vehicles fall down from the factories and clear of the gears.</summary>
public class LaneTests
{
    /// <summary>
    /// Paths below the main screen's object. A name that no longer leads to an active object fails
    /// the test, so a renamed or moved control must be changed here too.
    /// </summary>
    private static readonly string[] Controls =
        ["Achievement", "Settings", "Stats", "SuperButton", "FreeMoney/Offer/Button", "FreeMoney/Offer/Text", "FireButton", "BuffButton", "LuckMultiple"];

    /// <summary>The smallest a button may be on the screen, in pixels, to be easy to tap.</summary>
    private const float SmallestTap = 44f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(405, 1000)]
    public void The_edge_controls_cover_no_factory_outlet_column_and_no_gear(int width, int height)
    {
        using var f = new ScreensFixture();
        // The offer and the fire button are switched on by hand, because the check below demands
        // that each control is active.
        f.FreeMoney.offer.SetActive(true);
        f.Main.Object.Find("FireButton")!.SetActive(true);
        f.Resize(width, height);
        f.Frame(3);
        var camera = f.Stage.Find("Crusher/Camera")!.GetComponent<OrthoCamera>()!;
        var canvas = f.Main.Object.GetComponentInParent<Canvas>()!;
        Vector2 ToCanvas(Vector2 world) => canvas.ScreenToCanvas(camera.WorldToScreen(world));
        var layout = MachineLayout.Load();
        float half = layout.Point("factories.size").X / 2f;
        // A gear reaches as far as its radius plus the height of a tooth.
        float reach = layout.Float("wheels.radius") + layout.Point("wheels.tooth").Y;
        var walls = new List<(Vector2 Min, Vector2 Max)>();
        var wallBoxes = layout["walls"];
        for (int i = 0; i < wallBoxes.Count; i++)
        {
            var (centre, size) = MachineLayout.Box(wallBoxes[i]);
            var a = ToCanvas(centre - size / 2f);
            var b = ToCanvas(centre + size / 2f);
            // The corners are sorted again after the conversion, since an axis may run the other
            // way on the canvas and swap low with high.
            walls.Add((Vector2.Min(a, b), Vector2.Max(a, b)));
        }
        // The box must lie wholly inside a single wall; one that spans two neighbouring walls does
        // not count as covered.
        bool OverAWall((Vector2 Min, Vector2 Max) box) =>
            walls.Exists(w => box.Min.X >= w.Min.X && box.Max.X <= w.Max.X && box.Min.Y >= w.Min.Y && box.Max.Y <= w.Max.Y);
        foreach (string name in Controls)
        {
            var control = f.Main.Object.Find(name)!;
            Assert.True(control.ActiveInHierarchy, name);
            var (min, max) = Extent(control);
            // The Boosts object's x serves as the left limit, with half a unit of slack for
            // rounding.
            Assert.True(min.X >= f.Main.Object.Find("Boosts")!.Position.X - 0.5f, $"{name} reaches off the screen's left edge at {width}x{height}");
            for (int kind = 1; kind <= 15; kind++)
            {
                var outlet = Factorys.Ins.GetFactory(kind).Object.Position;
                float left = ToCanvas(outlet - new Vector2(half, 0f)).X, right = ToCanvas(outlet + new Vector2(half, 0f)).X;
                // Where the column runs into a wall nothing falls: what of the control lies in the column must lie over one.
                var inColumn = (new Vector2(Math.Max(min.X, left), min.Y), new Vector2(Math.Min(max.X, right), max.Y));
                Assert.False(min.X < right && max.X > left && !OverAWall(inColumn),
                    $"{name} ({min.X:0}..{max.X:0}) lies over the column of factory {kind} ({left:0}..{right:0}) at {width}x{height}");
            }
            foreach (string wheel in (string[])["wheels.left", "wheels.right"])
            {
                var centre = layout.Point(wheel);
                // The gear is taken as the square around it, so a control in an empty corner of
                // that square is refused as well.
                var a = ToCanvas(centre - new Vector2(reach));
                var b = ToCanvas(centre + new Vector2(reach));
                var low = Vector2.Min(a, b);
                var high = Vector2.Max(a, b);
                Assert.False(min.X < high.X && max.X > low.X && min.Y < high.Y && max.Y > low.Y,
                    $"{name} lies over the gear at {wheel} at {width}x{height}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(405, 1000)]
    public void The_boost_buttons_are_easy_to_tap_and_keep_clear_of_the_bottom_bar_and_each_other(int width, int height)
    {
        using var f = new ScreensFixture();
        var fire = f.Main.Object.Find("FireButton")!;
        fire.SetActive(true);
        f.Resize(width, height);
        f.Frame(3);
        var canvas = f.Main.Object.GetComponentInParent<Canvas>()!;
        var (fireMin, fireMax) = Extent(fire);
        var buff = f.Main.Object.Find("BuffButton")!;
        var (buffMin, buffMax) = Extent(buff);
        foreach (var (name, size) in (ValueTuple<string, Vector2>[])[("FireButton", fireMax - fireMin), ("BuffButton", buffMax - buffMin)])
            Assert.True(Math.Min(size.X, size.Y) * canvas.ScaleFactor >= SmallestTap,
                $"{name} is {Math.Min(size.X, size.Y) * canvas.ScaleFactor:0} px across at {width}x{height}");
        Assert.False(Overlap((fireMin, fireMax), (buffMin, buffMax)), $"the buff and fire buttons overlap at {width}x{height}");
        foreach (string bar in (string[])["ComponentListPush", "CarListPush", "ShopListPush"])
        {
            var barBox = Extent(f.Main.Object.Find(bar)!);
            Assert.False(Overlap((fireMin, fireMax), barBox) || Overlap((buffMin, buffMax), barBox), $"a boost button lies over {bar} at {width}x{height}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: 0 to 10 and 10 to 20
    /// fail at 10 &gt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;

    // The control's box in canvas units (its position is its centre).
    private static (Vector2 Min, Vector2 Max) Extent(SceneObject control)
    {
        var size = control.GetComponent<UIRect>()!.Size;
        return (control.Position - size / 2f, control.Position + size / 2f);
    }
}
