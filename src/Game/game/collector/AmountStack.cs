using System.Numerics;

namespace Crusher.Game.Simulation;

/// <summary>
/// Keeps the paid amounts that rise at once from printing over each other: a new one near a young one goes on top
/// of the pile, and past a few in a pile it is added to the top one instead.
/// </summary>
public sealed class AmountStack
{
    /// <summary>World units between two amounts of a pile, and how close sideways two amounts overlap.</summary>
    public const float LineHeight = 0.4f;
    public const float Overlap = 1.4f;
    public const int MaxPile = 4;

    private readonly List<FloatingAmount> _live = new(64);

    /// <summary>
    /// Moves <paramref name="at"/> above the amounts it would overlap; when the pile there is full, adds the
    /// income to its top amount and returns that one (nothing new is shown then).
    /// </summary>
    public FloatingAmount? Place(ref Vector2 at, double income)
    {
        Prune();
        FloatingAmount? top = null;
        int pile = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var other = _live[i];
            var p = other.Object.Position;
            if (other.Age >= FloatingAmount.RiseTime || MathF.Abs(p.X - at.X) >= Overlap || p.Y < at.Y - LineHeight) continue;
            pile++;
            if (top is null || p.Y > top.Object.Position.Y) top = other;
        }
        if (top is null) return null;
        if (pile >= MaxPile)
        {
            top.Amount += income;
            return top;
        }
        float above = top.Object.Position.Y + LineHeight;
        if (at.Y < above) at = new Vector2(at.X, above);
        return null;
    }

    public void Add(FloatingAmount amount)
    {
        if (!_live.Contains(amount)) _live.Add(amount);
    }

    // Amounts that finished went back to the pool (inactive); a reused one is added again when it is shown.
    private void Prune()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
            if (!_live[i].Object.ActiveSelf || _live[i].Age >= FloatingAmount.FadeDelay + FloatingAmount.FadeTime) _live.RemoveAt(i);
    }
}
