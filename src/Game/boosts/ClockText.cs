using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Boosts;

/// <summary>Writes "hh:mm:ss" on a label, only when the whole second changes, into the label's own buffer.</summary>
public sealed class ClockText
{
    private int _shown = int.MinValue;

    public void Show(UILabel label, float seconds)
    {
        int whole = (int)seconds;
        if (whole == _shown) return;
        _shown = whole;
        Span<char> text = stackalloc char[GameController.MaxTimeLength];
        label.SetText(text[..GameController.TimeFormat(seconds, text)]);
    }
}
