namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>
/// How many vehicles per second the machine crushes, a stand-in until the physical scene measures it.
/// Gears: every tooth that passes the nip takes a bite (tooth count × rpm / 60 bites per second, both
/// wheels together), and a wheel of radius R removes R / <see cref="GearWorkPerVehicle"/> of a vehicle per bite.
/// Hammers: a stroke goes out and back over <see cref="HammerTravel"/> each way and crushes
/// height / <see cref="HammerWorkPerVehicle"/> vehicles. Both work on the same stream, so their rates add.
/// Gravity clears the fragments out of the machine; the whole rate scales like a fall rate, with
/// sqrt(gravity / <see cref="ReferenceGravity"/>). When the factories make more than this, the full areas
/// stop them, so income is scaled by min(1, capacity / production). <see cref="SceneFactor"/> scales the
/// whole to the real scene: a level-1 machine fed all fifteen kinds at level 1 breaks about 0.9 vehicles a
/// second there, four times the bare formula.
/// </summary>
public static class CrushingModel
{
    public const double HammerTravel = 1.5;
    public const double GearWorkPerVehicle = 8;
    public const double HammerWorkPerVehicle = 4;
    public const double ReferenceGravity = 9.81;
    public const double SceneFactor = 4;

    public static double Capacity(int gearCount, float gearSpeed, float gearRadius, float hammerHeight, float hammerSpeed, float dropSpeed)
    {
        double gears = gearCount * gearSpeed / 60.0 * gearRadius / GearWorkPerVehicle;
        double hammers = hammerSpeed / (2 * HammerTravel) * hammerHeight / HammerWorkPerVehicle;
        return SceneFactor * (gears + hammers) * Math.Sqrt(dropSpeed / ReferenceGravity);
    }
}
