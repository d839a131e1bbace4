namespace Crusher.Game.Simulation.Scene;

/// <summary>The vehicle designs the stage's crusher was built from, for the screens that picture them.</summary>
public sealed class VehicleDesigns
{
    private List<VehicleDesign>? _all;

    /// <summary>Kind 1 first; read from the vehicles file when no crusher was built on this stage.</summary>
    public List<VehicleDesign> All
    {
        get => _all ??= VehicleDesign.Load();
        set => _all = value;
    }
}
