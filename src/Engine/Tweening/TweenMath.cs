using System.Numerics;

namespace Crusher.Engine.Tweening;

/// <summary>Interpolation and the jump and punch curves.</summary>
internal static class TweenMath
{
    // a(1-t) + bt lands exactly on a at 0 and on b at 1, unlike a + (b-a)t.
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;

    /// <summary>The turn from one angle to another, in (-180, 180] degrees.</summary>
    public static float ShortestTurn(float from, float to)
    {
        float turn = (to - from) % 360f;
        if (turn > 180f) turn -= 360f;
        else if (turn <= -180f) turn += 360f;
        return turn;
    }

    /// <summary>Height of a hop at progress t through <paramref name="hops"/> equal parabolic hops, peaking at 1.</summary>
    public static float Hop(float t, int hops)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float x = t * hops;
        float f = x - MathF.Floor(x);
        return 4f * f * (1f - f);
    }

    /// <summary>
    /// A decaying shake from 0 back to 0: 2v + 1 half swings, the first reaching exactly 1, the swings
    /// back past the rest scaled by the elasticity, and the amplitude fading linearly to 0 after the first crest.
    /// </summary>
    public static float Punch(float t, int vibrations, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int halfSwings = 2 * vibrations + 1;
        float wave = MathF.Sin(MathF.PI * halfSwings * t);
        if (wave < 0f) wave *= elasticity;
        float firstCrest = 0.5f / halfSwings;
        float envelope = t <= firstCrest ? 1f : (1f - t) / (1f - firstCrest);
        return wave * envelope;
    }
}
