using System.Numerics;

namespace Crusher.Game.Simulation.Payout;

/// <summary>
/// Keeps the paid amounts that rise at once from printing over each other: a new one that would cover a young one
/// goes just above it, but never more than a short height above its own block; past that it is added to the
/// amount it would cover instead, so a stream of payments shows a few growing amounts at the collector.
/// </summary>
public sealed class AmountStack
{
    /// <summary>World units between two amounts of a pile, and how close sideways two amounts overlap.</summary>
    public const float LineHeight = 0.4f;
    public const float Overlap = 1.4f;
    public const int MaxPile = 4;

    /// <summary>How far above its own place an amount may be moved to clear the others.</summary>
    public const float MaxRise = (MaxPile - 1) * LineHeight;

    // Rounding room: an amount placed exactly one line above another does not cover it.
    private const float Slack = 1e-3f;

    private readonly List<FloatingAmount> _live = new(64);

    /// <summary>
    /// Moves <paramref name="at"/> above the amounts it would cover; when that would take it more than
    /// <see cref="MaxRise"/> above where it started, adds the income to the amount it covers and returns that
    /// one (nothing new is shown then).
    /// </summary>
    public FloatingAmount? Place(ref Vector2 at, double income)
    {
        Prune();
        float limit = at.Y + MaxRise + Slack;
        // Each pass lands above a higher amount than the last: at most one pass per live amount.
        for (int pass = 0; pass <= _live.Count && Covered(at) is { } other; pass++)
        {
            float above = other.Object.Position.Y + LineHeight;
            if (above > limit)
            {
                other.Amount += income;
                return other;
            }
            at = new Vector2(at.X, above);
        }
        return null;
    }

    public void Add(FloatingAmount amount)
    {
        if (!_live.Contains(amount)) _live.Add(amount);
    }

    // The highest young amount that an amount at this place would print over.
    private FloatingAmount? Covered(Vector2 at)
    {
        FloatingAmount? top = null;
        for (int i = 0; i < _live.Count; i++)
        {
            var other = _live[i];
            var p = other.Object.Position;
            if (other.Age >= FloatingAmount.RiseTime || MathF.Abs(p.X - at.X) >= Overlap || MathF.Abs(p.Y - at.Y) >= LineHeight - Slack) continue;
            if (top is null || p.Y > top.Object.Position.Y) top = other;
        }
        return top;
    }

    // Amounts that finished went back to the pool (inactive); a reused one is added again when it is shown.
    private void Prune()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
            if (!_live[i].Object.ActiveSelf || _live[i].Age >= FloatingAmount.FadeDelay + FloatingAmount.FadeTime) _live.RemoveAt(i);
    }
}
