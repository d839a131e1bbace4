using System.Numerics;

namespace Crusher.Engine.Input;

/// <summary>Everything the input source reported for one frame. Reused from frame to frame.</summary>
public sealed class InputFrame
{
    private readonly List<PointerEvent> _pointers = [];
    private readonly List<Key> _keys = [];
    private readonly List<int> _typed = [];

    /// <summary>Window size in pixels (0 when the source does not know it).</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Wheel notches this frame, positive away from the user, and where the pointer was.</summary>
    public float Wheel { get; set; }
    public Vector2 WheelPosition { get; set; }

    public IReadOnlyList<PointerEvent> Pointers => _pointers;
    public IReadOnlyList<Key> KeysPressed => _keys;

    /// <summary>Characters typed this frame, as Unicode codepoints.</summary>
    public IReadOnlyList<int> Typed => _typed;

    public void Add(in PointerEvent e) => _pointers.Add(e);
    public void Press(Key key) => _keys.Add(key);
    public void Type(int codepoint) => _typed.Add(codepoint);

    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _typed.Add(rune.Value);
    }

    public void Clear()
    {
        _pointers.Clear();
        _keys.Clear();
        _typed.Clear();
        Wheel = 0f;
    }
}
