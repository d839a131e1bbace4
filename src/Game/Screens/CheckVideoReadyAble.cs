using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Game.Screens;

/// <summary>Tells the player that no video is ready when an ad button is pressed in vain.</summary>
public sealed class CheckVideoReadyAble : SceneComponent, IPointerClickReceiver
{
    public void OnPointerClick(UIPointer pointer)
    {
        if (Enabled) VideoGuard.CheckOrTell();
    }
}
