using System.Numerics;

namespace Crusher.Framework.UI.Fit;

/// <summary>
/// The game area for one screen: s canvas units per pixel, the area's size in canvas units, and the bands
/// (canvas units, each side) shown above and below or left and right of it.
/// </summary>
public readonly record struct FitLayout(float Scale, Vector2 Area, float TopBottomBand, float SideBand)
{
    /// <summary>
    /// Fits the reference resolution to the screen: a relatively taller screen keeps the reference width and
    /// grows up to the tall ratio, a wider one keeps the reference height and grows up to the wide ratio;
    /// beyond those the rest becomes bands.
    /// </summary>
    public static FitLayout Compute(Vector2 screen, Vector2 reference, Vector2 tall, Vector2 wide)
    {
        double w = screen.X, h = screen.Y, rw = reference.X, rh = reference.Y;
        double tallRate = tall.Y / (double)tall.X;
        double wideRate = wide.Y / (double)wide.X;
        if (h / w > rh / rw)
        {
            double s = rw / w;
            double height = h * s;
            if (h / w >= tallRate)
            {
                double band = Math.Ceiling((height - tallRate * rw) * 0.5);
                return new FitLayout((float)s, new Vector2((float)rw, (float)(tallRate * rw)), (float)band, 0f);
            }
            return new FitLayout((float)s, new Vector2((float)rw, (float)height), 0f, 0f);
        }
        else
        {
            double s = rh / h;
            double width = w * s;
            if (h / w < wideRate)
            {
                double band = Math.Ceiling((width - rh / wideRate) * 0.5);
                return new FitLayout((float)s, new Vector2((float)(rh / wideRate), (float)rh), 0f, (float)band);
            }
            return new FitLayout((float)s, new Vector2((float)width, (float)rh), 0f, 0f);
        }
    }
}
