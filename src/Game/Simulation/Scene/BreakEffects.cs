using Crusher.Engine.Rendering;
using Crusher.Framework.Core;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.Scene;

/// <summary>
/// Where a vehicle or a component breaks: a burst of sparks and of chips in its colour, and for a vehicle a shake
/// of the view, stronger for the bigger kinds.
/// </summary>
public sealed class BreakEffects : Singleton<BreakEffects>
{
    public SparkBurst sparks = null!;
    public ChipBurst? chips;
    public ScreenShake? shake;

    public const int CarSparks = 30;
    public const int ComponentSparks = 12;
    public const int CarChips = 14;
    public const int ComponentChips = 5;

    private readonly Action<Block> _onBroken;
    // The main colour of each kind, found at the first break of a whole vehicle (the most saturated of its shapes).
    private readonly Rgba?[] _kindColours = new Rgba?[17];
    private readonly List<PolygonRenderer> _shapes = [];

    public BreakEffects() => _onBroken = OnBroken;

    protected override void OnEnable() => BlockEvents.Of(Object.Stage).Broken += _onBroken;
    protected override void OnDisable() => BlockEvents.Of(Object.Stage).Broken -= _onBroken;

    /// <summary>How hard a broken vehicle of this kind (1 to 15) shakes the view: the bicycle least, the shuttle most.</summary>
    public static float ShakeOf(int kind) => 0.6f + 0.1f * (Math.Clamp(kind, 1, 15) - 1);

    private void OnBroken(Block block)
    {
        if (block.type is not (BlockType.Car or BlockType.Component)) return;
        bool car = block.type == BlockType.Car;
        var at = block.Object.Position;
        sparks.Emit(at, car ? CarSparks : ComponentSparks);
        chips?.Emit(at, car ? CarChips : ComponentChips, ColourOf(block));
        if (car) shake?.Kick(ShakeOf(block.Index));
    }

    private Rgba ColourOf(Block block)
    {
        int kind = Math.Clamp(block.Index, 0, _kindColours.Length - 1);
        if (_kindColours[kind] is { } known) return known;
        var best = Rgba.Hex("#8A98A3");
        float bestSaturation = -1f;
        _shapes.Clear();
        block.Object.GetComponentsInChildren(_shapes, includeInactive: true);
        foreach (var shape in _shapes)
        {
            var c = shape.Color;
            float saturation = Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
            if (saturation > bestSaturation) (best, bestSaturation) = (c, saturation);
        }
        _shapes.Clear();
        // A component's shapes are only its part's: only a whole vehicle tells its kind's colour.
        if (block.type == BlockType.Car) _kindColours[kind] = best;
        return best;
    }
}
