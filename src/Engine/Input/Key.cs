namespace Crusher.Engine.Input;

/// <summary>The keys the game and the text fields react to.</summary>
public enum Key { Escape, F11, Backspace, Delete, Enter, Left, Right, Home, End, Tab, Space }
