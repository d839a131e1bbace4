using System.Numerics;

namespace Crusher.Engine.UI;

/// <summary>The pointer as UI receivers see it; one instance is reused, read it inside the handler.</summary>
public sealed class UIPointer
{
    public int Id { get; internal set; }

    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Pixels per canvas unit of the canvas hit.</summary>
    public float Scale { get; internal set; } = 1f;
}
