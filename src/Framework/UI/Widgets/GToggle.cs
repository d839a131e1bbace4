using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Widgets;

/// <summary>A toggle drawn by two objects: on shows <see cref="OnImg"/>, off shows <see cref="OffImg"/>. A click only calls <see cref="OnClick"/>.</summary>
public sealed class GToggle : SceneComponent, IPointerClickReceiver
{
    public SceneObject? OnImg;
    public SceneObject? OffImg;
    public Action? OnClick;

    public bool IsOn
    {
        get => OnImg is { ActiveSelf: true };
        set
        {
            OnImg?.SetActive(value);
            OffImg?.SetActive(!value);
        }
    }

    public void OnPointerClick(UIPointer pointer) => OnClick?.Invoke();
}
