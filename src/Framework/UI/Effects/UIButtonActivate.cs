using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Effects;

/// <summary>On a click shows (state true) or hides its target.</summary>
public sealed class UIButtonActivate : SceneComponent, IPointerClickReceiver
{
    public SceneObject? target;
    public bool state = true;

    public void OnPointerClick(UIPointer pointer) => target?.SetActive(state);
}
