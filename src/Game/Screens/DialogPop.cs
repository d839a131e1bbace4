using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Screens;

/// <summary>A dialog's panel grows into place each time the dialog is shown.</summary>
public sealed class DialogPop : SceneComponent
{
    public const float Seconds = 0.25f;

    public SceneObject panel = null!;

    protected override void OnEnable() => Pop();

    /// <summary>Grows the panel into place (also for a dialog shown by switching its drawing layer on).</summary>
    public void Pop()
    {
        panel.LocalScale = new Vector2(0.85f);
        panel.ScaleTo(1f, Seconds).WithEase(Ease.OutBack);
    }
}
