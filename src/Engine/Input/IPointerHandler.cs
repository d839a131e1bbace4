using System.Numerics;

namespace Crusher.Engine.Input;

/// <summary>
/// A consumer of pointer events (the UI, the touch gestures). A press is offered to the handlers in ascending
/// priority; the first that takes it receives that finger's moves and release.
/// </summary>
public interface IPointerHandler
{
    int PointerPriority { get; }

    /// <summary>True to take the finger.</summary>
    bool PointerDown(in PointerEvent e);

    /// <summary>A taken finger moved.</summary>
    void PointerMove(in PointerEvent e);

    /// <summary>A taken finger lifted.</summary>
    void PointerUp(in PointerEvent e);

    /// <summary>A pointer nobody holds moved (the mouse hovering).</summary>
    void PointerHover(in PointerEvent e);

    /// <summary>True to take the wheel movement.</summary>
    bool Wheel(Vector2 position, float notches);
}
