using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Framework.Localization;

namespace Crusher.Game.Boosts;

/// <summary>The income multiplier of super mode, "Income ×3"; a new text only when the level changes.</summary>
public sealed class SuperMulText : SceneComponent
{
    public SuperModel superModel = null!;

    private UILabel _text = null!;
    private int _shown;

    protected override void OnCreate() => _text = Object.GetComponent<UILabel>()!;

    protected override void OnFrame()
    {
        int level = superModel.Level.Value;
        if (level == _shown) return;
        _shown = level;
        _text.Text = LocalizedUtil.ToLocalized(LString.price_mul, level.ToString(CultureInfo.InvariantCulture));
    }
}
