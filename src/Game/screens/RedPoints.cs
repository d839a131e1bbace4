using Crusher.Engine.Core;

namespace Crusher.Game.Screens;

/// <summary>A list's red dot: shown while at least one of its rows can be bought.</summary>
internal static class RedPoints
{
    public static void Show(SceneObject redPoint, Item[] items)
    {
        bool any = false;
        for (int i = 0; i < items.Length && !any; i++) any = items[i].button.Interactable;
        if (redPoint.ActiveSelf != any) redPoint.SetActive(any);
    }
}
