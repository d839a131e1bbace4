namespace Crusher.Engine.Tweening;

/// <summary>The ease curves: progress t in [0, 1] to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    private enum Family { Quad, Cubic, Quart, Quint, Sine, Expo, Circ, Back, Elastic, Bounce }

    // Chosen so InBack dips exactly 10% below its start before heading for the end.
    private const float BackOvershoot = 1.70158f;
    private const float ElasticFrequency = 2f * MathF.PI / 3f;

    /// <summary>Eased progress; t is clamped to [0, 1]. Back and elastic curves leave [0, 1] on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (ease == Ease.Linear) return t;
        int code = (int)ease - 1;
        if ((uint)code >= 30) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        var family = (Family)(code / 3);
        // Out mirrors In in both axes; InOut runs In over the first half and Out over the second.
        return (code % 3) switch
        {
            0 => In(family, t),
            1 => 1f - In(family, 1f - t),
            _ => t < 0.5f ? In(family, 2f * t) * 0.5f : 1f - In(family, 2f - 2f * t) * 0.5f,
        };
    }

    internal static bool IsDefined(Ease ease) => (uint)ease <= (uint)Ease.InOutBounce;

    private static float In(Family family, float t) => family switch
    {
        Family.Quad => t * t,
        Family.Cubic => t * t * t,
        Family.Quart => t * t * t * t,
        Family.Quint => t * t * t * t * t,
        Family.Sine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
        // 2^(10(t-1)) is 1/1024 at t = 0; pin the start so the curve really begins at 0.
        Family.Expo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Family.Circ => 1f - MathF.Sqrt(1f - t * t),
        Family.Back => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
        Family.Elastic => ElasticIn(t),
        _ => 1f - BounceOut(1f - t),
    };

    // A sine of period 0.3 under an exponentially growing envelope, ending on its crest at t = 1.
    private static float ElasticIn(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticFrequency);
    }

    // A ball dropped from height 1 that keeps a quarter of its height at each bounce: each arc is half
    // as wide as the one before, so the fall and three bounces take 1 + 1 + 1/2 + 1/4 = 2.75 units.
    private static float BounceOut(float t)
    {
        const float width = 1f / 2.75f;
        const float k = 2.75f * 2.75f;
        if (t < width) return k * t * t;
        if (t < 2f * width) { t -= 1.5f * width; return k * t * t + 0.75f; }
        if (t < 2.5f * width) { t -= 2.25f * width; return k * t * t + 0.9375f; }
        t -= 2.625f * width;
        return k * t * t + 0.984375f;
    }
}
