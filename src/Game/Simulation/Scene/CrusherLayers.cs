using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Machines;

namespace Crusher.Game.Simulation.Scene;

/// <summary>The crusher's physics layers and which of them touch.</summary>
public static class CrusherLayers
{
    public const int Static = 0;
    public const int Car = 8;
    public const int Component = 9;
    public const int Debris = 10;
    public const int Machine = 11;
    public const int Area = 12;

    /// <summary>Bodies on this layer make the teeth let things through (see <see cref="Tooth"/>); the scene puts none there.</summary>
    public const int Pass = Tooth.PassLayer;

    public static void Apply(LayerMatrix m)
    {
        // Trigger areas watch blocks only; machine parts do not push against walls or each other.
        for (int layer = 0; layer < LayerMatrix.LayerCount; layer++)
        {
            bool block = layer is Car or Component or Debris;
            m.SetCollides(Area, layer, block);
        }
        // Loose debris passes through loose debris: piles of it cost the solver most and show nothing.
        m.SetCollides(Debris, Debris, false);
        m.SetCollides(Machine, Static, false);
        m.SetCollides(Machine, Machine, false);
        for (int layer = 0; layer < LayerMatrix.LayerCount; layer++) m.SetCollides(Pass, layer, layer == Machine);
    }
}
