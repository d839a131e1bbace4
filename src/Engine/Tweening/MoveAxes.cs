namespace Crusher.Engine.Tweening;

/// <summary>Which components of a position a move drives; the others are left to whoever else moves the object.</summary>
internal enum MoveAxes : byte { Both, X, Y }
