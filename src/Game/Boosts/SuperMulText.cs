using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;

namespace Crusher.Game.Boosts;

/// <summary>The income multiplier of super mode, "Income ×3"; a new text only when the level changes.</summary>
public sealed class SuperMulText : SceneComponent
{
    public SuperModel superModel = null!;
    /// <summary>Only "×3", where the words do not fit.</summary>
    public bool timesOnly;

    private UILabel _text = null!;
    private int _shown;

    protected override void OnCreate() => _text = Object.GetComponent<UILabel>()!;

    protected override void OnFrame()
    {
        int level = superModel.Level.Value;
        if (level == _shown) return;
        _shown = level;
        string times = level.ToString(CultureInfo.InvariantCulture);
        _text.Text = timesOnly ? "×" + times : LocalizedUtil.ToLocalized(LString.price_mul, times);
    }
}
