using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Widgets;

/// <summary>A selectable star (a rating): selected shows <see cref="selectStar"/>; a click calls <see cref="OnClick"/> with the star.</summary>
public sealed class Star : SceneComponent, IPointerClickReceiver
{
    public SceneObject? selectStar;
    public SceneObject? unSelectStar;
    public Action<Star>? OnClick;

    public bool Select
    {
        get => selectStar is { ActiveSelf: true };
        set
        {
            selectStar?.SetActive(value);
            unSelectStar?.SetActive(!value);
        }
    }

    public void OnPointerClick(UIPointer pointer) => OnClick?.Invoke(this);
}
