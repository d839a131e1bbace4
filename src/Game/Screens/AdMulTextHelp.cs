using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;

namespace Crusher.Game.Screens;

/// <summary>Writes the localized multiplier label of an ad button once.</summary>
public sealed class AdMulTextHelp : SceneComponent
{
    public int mul;

    protected override void OnStart()
    {
        if (Object.GetComponent<UILabel>() is { } label) label.Text = LocalizedUtil.ToLocalized("ad_mul", mul);
    }
}
