using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Simulation;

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

    /// <summary>"progress/target" in the compact whole-number form, written into the label's own buffer.</summary>
    public void ShowCount(double progress, double target)
    {
        Span<char> text = stackalloc char[2 * GameController.MaxCompactLength + 1];
        int length = GameController.NumFormat2(progress, text);
        text[length++] = '/';
        length += GameController.NumFormat2(target, text[length..]);
        count.SetText(text[..length]);
    }
}
