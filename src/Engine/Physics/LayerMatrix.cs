namespace Crusher.Engine.Physics;

/// <summary>
/// Which of the 32 physics layers touch which. Symmetric; every pair collides until told otherwise.
/// A layer becomes one collision category and its row the mask of categories it accepts.
/// </summary>
public sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    public LayerMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Bumped on every change so colliders know to refilter.</summary>
    public int Version { get; private set; }

    public bool Collides(int a, int b)
    {
        Check(a);
        Check(b);
        return (_rows[a] & (1u << b)) != 0;
    }

    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (Collides(a, b) == collide) return;
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>The layers that a body on this layer touches, one bit per layer.</summary>
    public uint MaskOf(int layer)
    {
        Check(layer);
        return _rows[layer];
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }
}
