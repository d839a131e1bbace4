using Crusher.Engine.Core;

namespace Crusher.Game.Boosts;

/// <summary>The main screen's achievement button: its red dot shows while some track can be claimed plainly.</summary>
public sealed class AchievementButton : SceneComponent
{
    public AchievementDialog achievementDialog = null!;
    public SceneObject redPoint = null!;

    // Late, so that it reads the rows the dialog refreshed this frame.
    protected override void OnLate()
    {
        bool any = false;
        for (int i = 0; i < achievementDialog.items.Length && !any; i++) any = achievementDialog.items[i].button.Interactable;
        if (redPoint.ActiveSelf != any) redPoint.SetActive(any);
    }

    /// <summary>Whether the dot is showing.</summary>
    public bool RedPointShown => redPoint.ActiveSelf;
}
