namespace Crusher.Engine.Core;

/// <summary>
/// A small deterministic random sequence (xorshift) for effects: one seed gives the same bursts every run, and
/// drawing a number allocates nothing.
/// </summary>
public struct EffectRandom(uint seed)
{
    private const uint AnySeed = 0x9E3779B9u;

    private uint _state = seed == 0 ? AnySeed : seed;

    /// <summary>The next number in [0, 1).</summary>
    public float NextFloat()
    {
        // Zero would repeat for ever (a default value of this type starts there).
        if (_state == 0) _state = AnySeed;
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 16777216f;
    }
}
