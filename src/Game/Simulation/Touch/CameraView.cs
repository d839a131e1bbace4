namespace Crusher.Game.Simulation.Touch;

/// <summary>The camera's fit as plain numbers: how high the view is, and where its centre may go.</summary>
public static class CameraView
{
    /// <summary>Canvas height of the reference screen.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>Half the view's height for <paramref name="width"/> world units across, on a screen no wider than <paramref name="widest"/> counts.</summary>
    public static float Fit(float width, float widest, int screenWidth, int screenHeight)
    {
        float aspect = Math.Max(1, screenWidth) / (float)Math.Max(1, screenHeight);
        return width / (2f * Math.Min(aspect, widest));
    }

    /// <summary>
    /// The centre's highest and lowest heights (x, y) so that <paramref name="top"/> is just below the top bar at the
    /// highest and <paramref name="bottom"/> just above the bottom bar at the lowest; a view taller than that stays in the middle.
    /// </summary>
    public static (float High, float Low) Limits(float top, float bottom, float halfHeight, float topCover, float bottomCover)
    {
        float high = top - halfHeight * (1f - 2f * topCover);
        float low = bottom + halfHeight * (1f - 2f * bottomCover);
        if (high >= low) return (high, low);
        float middle = (high + low) * 0.5f;
        return (middle, middle);
    }

    /// <summary>The centre height that puts <paramref name="top"/> just below the top bar.</summary>
    public static float Below(float top, float halfHeight, float topCover) => top - halfHeight * (1f - 2f * topCover);
}
