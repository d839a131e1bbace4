using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Boosts;

/// <summary>Writes "hh:mm:ss" on a label, making a new text only when the whole second changes.</summary>
public sealed class ClockText
{
    private int _shown = int.MinValue;

    public void Show(UILabel label, float seconds)
    {
        int whole = (int)seconds;
        if (whole == _shown) return;
        _shown = whole;
        label.Text = GameController.TimeFormat(seconds);
    }
}
