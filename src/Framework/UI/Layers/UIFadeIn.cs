using Crusher.Framework.UI.Stack;
namespace Crusher.Framework.UI.Layers;

/// <summary>Fades the screen in from black when its layer opens (unless only on resume) and when a covering page closes.</summary>
public sealed class UIFadeIn : UIBehaviour
{
    public const float Seconds = 0.5f;

    public bool onlyOnResume;

    public override void OnUIShow(object?[] args)
    {
        if (!onlyOnResume) Black.FadeIn(Seconds);
    }

    public override void OnUIResume(bool fromCover)
    {
        if (fromCover) Black.FadeIn(Seconds);
    }
}
