using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>Something with an opacity a fade can drive: a sprite's colour alpha, a UI opacity group.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity from 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }

    /// <summary>The object the target lives on; a fade dies when it is destroyed.</summary>
    SceneObject Owner { get; }
}
