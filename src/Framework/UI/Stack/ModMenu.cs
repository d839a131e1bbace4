using Crusher.Framework.Localization;

namespace Crusher.Framework.UI.Stack;

/// <summary>The start screen's stack: screens and dialogs.</summary>
public sealed class ModMenu : UIMod<ModMenu>
{
    // The texts go with the start screen, so the next one (a restart after a patch) reads them afresh.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        LocalizedDict.UnLoad();
    }
}
