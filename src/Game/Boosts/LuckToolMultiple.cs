using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Game.Boosts;

/// <summary>The running luck multiplier's badge: "x8" and the time left, drawn only while the multiplier runs.</summary>
public sealed class LuckToolMultiple : SceneComponent
{
    public LuckToolFactory factory = null!;
    public UILabel text = null!;
    public UILabel time = null!;
    /// <summary>The seconds on a line of their own under <see cref="time"/>, where the badge is too narrow for "hh:mm:ss".</summary>
    public UILabel? seconds;
    /// <summary>What is drawn; the badge's own object stays active so it can show itself again.</summary>
    public SceneObject _canvas = null!;

    private readonly ClockText _time = new();
    private int _shownMultiple;

    protected override void OnFrame()
    {
        bool running = factory.LeftTime.Value > 0f;
        if (_canvas.ActiveSelf != running) _canvas.SetActive(running);
        if (!running) return;
        int multiple = factory.Multiple.Value;
        if (multiple != _shownMultiple)
        {
            _shownMultiple = multiple;
            text.Text = "x" + multiple.ToString(CultureInfo.InvariantCulture);
        }
        _time.Show(time, factory.LeftTime.Value, seconds);
    }
}
