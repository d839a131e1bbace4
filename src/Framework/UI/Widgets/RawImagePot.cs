using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Widgets;

/// <summary>Gives a picture (a downloaded one) a fixed size at its lower anchor point.</summary>
public sealed class RawImagePot : SceneComponent
{
    public Vector2 OriginSize = new(100f, 100f);

    public void SetOriginSize()
    {
        var rect = GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = OriginSize;
    }
}
