/*
 * Puts a panel of three live figures and four cheat buttons on its own canvas, for driving the
 * simulation by hand. Build wires everything while the canvas is inactive and then switches it on;
 * OnStart then applies the requested level-ups and OnFrame refreshes the figures. The overlay
 * holds no game state: the buttons write straight to the DataController and FireModel singletons,
 * and the labels read back from DataController and Collector. Those singletons must therefore
 * exist before the canvas is activated.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Simulation.Diagnostics;

/// <summary>
/// A stand-in for the main screen while it is being built: money, the pool and the income, and buttons that
/// collect the pool, raise every level, max everything and add a minute of the real fire mode. To be removed with the main screen.
/// </summary>
public sealed class DebugOverlay : SceneComponent
{
    private static readonly Rgba Navy = Rgba.Hex("#1E2A3A");
    private static readonly Rgba Border = Rgba.Hex("#3D5470");
    private static readonly Rgba Dark = Rgba.Hex("#151B22");

    /// <summary>Presses of "Level +1" at start (the desktop program's --debug start): that many kinds owned, components that many levels up.</summary>
    public int levelUpsOnStart;

    /// <summary>
    /// On a save with no vehicles owned, eight presses unlock kinds 1 to 8, and a component at
    /// level 1 reaches 9 unless its maximum is lower.
    /// </summary>
    public const int DebugStartLevelUps = 8;

    /// <summary>
    /// Build assigns the three labels; OnFrame uses them without a null check, so the component
    /// only works when created through Build.
    /// </summary>
    private UILabel _money = null!;
    private UILabel _pool = null!;
    private UILabel _rate = null!;

    /// <summary>
    /// Keep SetActive as the last step: OnStart reads levelUpsOnStart and OnFrame reads the labels,
    /// so both must be set before the canvas goes live.
    /// </summary>
    public static DebugOverlay Build(Stage stage, int levelUpsOnStart)
    {
        var canvas = new SceneObject(stage, "DebugCanvas", active: false);
        canvas.AddComponent<Canvas>();
        var overlay = canvas.AddComponent<DebugOverlay>();
        overlay.levelUpsOnStart = levelUpsOnStart;
        // Anchored along the top edge: 20 units below it, 250 high and 40 narrower than the
        // canvas, which leaves 20 at each side.
        var panel = UIFactory.Element(canvas, "Panel", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), new Vector2(-40, 250), new Vector2(0.5f, 1));
        var image = panel.AddComponent<UIImage>();
        image.Color = Navy.WithAlpha(0.92f);
        image.CornerRadius = 24;
        image.OutlineColor = Border;
        image.OutlineWidth = 3;
        overlay._money = Label(panel, "Money", 64, new Vector2(0, 1), new Vector2(0.55f, 1), new Vector2(30, -55), Rgba.White);
        overlay._pool = Label(panel, "Pool", 40, new Vector2(0.55f, 1), new Vector2(1, 1), new Vector2(10, -45), Rgba.Hex("#F7DC6F"));
        overlay._rate = Label(panel, "Rate", 34, new Vector2(0.55f, 1), new Vector2(1, 1), new Vector2(10, -100), Rgba.Hex("#C5CED6"));
        Button(panel, "Collect", 0, Rgba.Hex("#3CB371"), overlay.Collect);
        Button(panel, "Level +1", 1, Rgba.Hex("#3CB371"), overlay.LevelUp);
        Button(panel, "Max", 2, Rgba.Hex("#F39C12"), MaxAll);
        Button(panel, "Fire", 3, Rgba.Hex("#E74C3C"), Fire);
        canvas.SetActive(true);
        return overlay;
    }

    protected override void OnStart()
    {
        for (int i = 0; i < levelUpsOnStart; i++) LevelUp();
    }

    protected override void OnFrame()
    {
        var data = DataController.Ins;
        AmountText.Show(_money, data.Money.Value, "$");
        AmountText.Show(_pool, data.MoneyPool.Value, "Pool $");
        AmountText.Show(_rate, Collector.Ins.RealIncome, "+", "/s");
    }

    public void Collect() => MoneyDialog.CollectPool(DataController.Ins, 1);

    /// <summary>
    /// Each press raises every component below its maximum by one level and unlocks at most one
    /// vehicle kind.
    /// </summary>
    public void LevelUp()
    {
        var data = DataController.Ins;
        var config = ConfigController.Ins;
        // Walks the enum by value, so the component types must stay contiguous from MadeSpeed to
        // DropSpeed.
        for (var type = ComponentType.MadeSpeed; type <= ComponentType.DropSpeed; type++)
        {
            var level = data.GetLevelByComponentType(type);
            if (level.Value < config.GetMaxLevelByComponent(type)) level.Value++;
        }
        for (int k = 1; k <= DataController.CarKinds; k++)
        {
            var car = data.GetCarLevelByIndex(k);
            if (car.Value == 0)
            {
                car.Value = 1;
                // Stops at the lowest kind not yet owned: with kinds 1 to 3 owned, a press unlocks
                // only kind 4. Vehicles already owned keep their level.
                break;
            }
        }
    }

    /// <summary>Every component at its highest level and every vehicle kind owned: the machine at its ceilings.</summary>
    public static void MaxAll()
    {
        var data = DataController.Ins;
        var config = ConfigController.Ins;
        for (var type = ComponentType.MadeSpeed; type <= ComponentType.DropSpeed; type++)
            data.GetLevelByComponentType(type).Value = config.GetMaxLevelByComponent(type);
        for (int k = 1; k <= DataController.CarKinds; k++)
        {
            var car = data.GetCarLevelByIndex(k);
            // Only unowned kinds change, going to level 1; an owned vehicle's level is neither
            // raised nor lowered.
            if (car.Value == 0) car.Value = 1;
        }
    }

    /// <summary>A minute of fire mode, as a watched video gives.</summary>
    public static void Fire() => FireModel.Ins.OpenFireModel();

    private static void Button(SceneObject parent, string text, int column, Rgba colour, Action onClick)
    {
        // Columns are 255 apart and buttons 235 wide, leaving a gap of 20; column 3 sits at 135 +
        // 3 × 255 = 900.
        var obj = UIFactory.Element(parent, text, new Vector2(0, 0), new Vector2(0, 0), new Vector2(135 + column * 255, 60), new Vector2(235, 90));
        var image = obj.AddComponent<UIImage>();
        image.Color = colour;
        image.CornerRadius = 22;
        image.OutlineColor = Dark;
        image.OutlineWidth = 3;
        obj.AddComponent<Engine.UI.Button>().OnClick.AddListener(onClick);
        var label = Label(obj, "Text", 38, Vector2.Zero, Vector2.One, Vector2.Zero, Rgba.White);
        label.Text = text;
        label.Align = HorizontalAlign.Center;
        // Replaces the size Label gives, so the text area matches the button it is stretched over
        // and the caption centres on it.
        label.Rect.SizeDelta = Vector2.Zero;
    }

    private static UILabel Label(SceneObject parent, string name, float size, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Rgba colour)
    {
        var obj = UIFactory.Element(parent, name, anchorMin, anchorMax, position, new Vector2(-40, 70));
        var label = obj.AddComponent<UILabel>();
        label.FontSize = size;
        label.Bold = true;
        label.Wrap = false;
        label.Color = colour;
        label.OutlineWidth = 3;
        return label;
    }
}
