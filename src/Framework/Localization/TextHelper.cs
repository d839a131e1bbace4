using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.Localization;

/// <summary>Writes the localized text of <see cref="Key"/> into the label on its object when created; an empty key leaves the label alone.</summary>
public sealed class TextHelper : SceneComponent
{
    public string Key = "";

    /// <summary>The label's text as the layout was written, kept for the layout tools.</summary>
    public string OriginStringValue = "";

    protected override void OnCreate() => Apply();

    /// <summary>Writes the text of the key in the current language (again, after the language changed).</summary>
    public void Apply()
    {
        if (Key.Length == 0) return;
        var label = GetComponent<UILabel>();
        if (label is not null) label.Text = LocalizedUtil.ToLocalized(Key);
    }
}
