using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Game.Boosts;

/// <summary>One achievement row: the track's title, its progress against the next target, the gem reward and the two claim buttons.</summary>
public sealed class AchievenmentItem : SceneComponent
{
    public UILabel title = null!;
    public UILabel count = null!;
    public UILabel reward = null!;
    public Button button = null!;
    public Button adButton = null!;
    /// <summary>The bar's filled part: its right anchor follows the progress.</summary>
    public UIRect progressFill = null!;

    private float _shownFraction = -1f;

    /// <summary>Sets the bar to a fraction of its length (0 to 1).</summary>
    public void SetProgress(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction == _shownFraction) return;
        _shownFraction = fraction;
        progressFill.AnchorMax = new Vector2(fraction, 1f);
    }

    /// <summary>Writes a label only when its text changed.</summary>
    public static void Write(UILabel label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
