using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Boosts;

/// <summary>Writes "hh:mm:ss" on a label, only when the whole second changes, into the label's own buffer.</summary>
public sealed class ClockText
{
    private int _shown = int.MinValue;

    /// <summary>With <paramref name="secondsLabel"/>, the time splits before its last ':' into "hh:mm" and ":ss".</summary>
    public void Show(UILabel label, float seconds, UILabel? secondsLabel = null)
    {
        int whole = (int)seconds;
        if (whole == _shown) return;
        _shown = whole;
        Span<char> text = stackalloc char[GameController.MaxTimeLength];
        var time = text[..GameController.TimeFormat(seconds, text)];
        if (secondsLabel is null)
        {
            label.SetText(time);
            return;
        }
        int split = time.LastIndexOf(':');
        label.SetText(time[..split]);
        secondsLabel.SetText(time[split..]);
    }
}
