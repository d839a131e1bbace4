using Crusher.Engine.Core;

namespace Crusher.Game.Screens;

/// <summary>A list's red dot: shown while at least one of its rows can be bought.</summary>
internal static class RedPoints
{
    /// <param name="first">Rows before it are not counted (video rows, which are always on offer).</param>
    public static void Show(SceneObject redPoint, Item[] items, int first = 0)
    {
        bool any = false;
        for (int i = first; i < items.Length && !any; i++) any = items[i].button.Interactable;
        if (redPoint.ActiveSelf != any) redPoint.SetActive(any);
    }
}
