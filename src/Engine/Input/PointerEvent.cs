using System.Numerics;

namespace Crusher.Engine.Input;

public enum PointerPhase { Down, Move, Up }

/// <summary>
/// One change of a finger or the mouse. Positions are window pixels with the origin at the bottom-left and y up,
/// like the world and the UI. The mouse is finger 0.
/// </summary>
public readonly record struct PointerEvent(int Id, PointerPhase Phase, Vector2 Position, bool Pressed = true)
{
    public static PointerEvent Down(int id, Vector2 position) => new(id, PointerPhase.Down, position);
    public static PointerEvent Move(int id, Vector2 position, bool pressed = true) => new(id, PointerPhase.Move, position, pressed);
    public static PointerEvent Up(int id, Vector2 position) => new(id, PointerPhase.Up, position, false);
}
