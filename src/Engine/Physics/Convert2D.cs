using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Crusher.Engine.Physics;

/// <summary>Conversions between the engine's vectors and degrees and the physics library's vectors and radians.</summary>
internal static class Convert2D
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToNative(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToEngine(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The signed difference b - a in degrees, folded into -180..180.</summary>
    public static float DeltaDegrees(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
