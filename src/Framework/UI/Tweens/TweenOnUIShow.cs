using Crusher.Framework.UI.Stack;
namespace Crusher.Framework.UI.Tweens;

/// <summary>When its layer opens, every animation on its object starts over from its beginning.</summary>
public sealed class TweenOnUIShow : UIBehaviour
{
    private readonly List<UITween> _tweens = [];

    public override void OnUIShow(object?[] args)
    {
        _tweens.Clear();
        for (int i = 0; i < Object.ComponentCount; i++)
            if (Object.GetComponentAt(i) is UITween t) _tweens.Add(t);
        foreach (var t in _tweens)
        {
            t.ResetToStart();
            t.PlayForward();
        }
    }
}
