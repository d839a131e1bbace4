using Crusher.Engine.Core;
using Crusher.Framework.UI;
using Crusher.Game.Screens;

namespace Crusher.Desktop.Autoplay;

/// <summary>Where the bot looks for the tutorial's finger: on the main screen of the stage, found again after a reload.</summary>
public static class TutorialLookup
{
    public static Func<SceneObject?> Finger(Stage stage)
    {
        Tutorial? tutorial = null;
        return () =>
        {
            if (tutorial is null || tutorial.IsDestroyed) tutorial = stage.Find(UIRoot.Name)?.GetComponentInChildren<Tutorial>();
            return tutorial?.finger.Object;
        };
    }
}
