/*
 * On start, writes the "minutes" text for the minute field into the label on its own object, if
 * there is one.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;

namespace Crusher.Game.Screens;

/// <summary>Writes a localized minutes label once.</summary>
public sealed class MinuteTextHelp : SceneComponent
{
    public int minute;

    protected override void OnStart()
    {
        if (Object.GetComponent<UILabel>() is { } label) label.Text = LocalizedUtil.ToLocalized("minutes", minute);
    }
}
