using Crusher.Engine.Core;

namespace Crusher.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (the viewport of a scroll view).</summary>
public sealed class UIClip : SceneComponent
{
}
