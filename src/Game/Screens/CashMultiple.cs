using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>The badge of the bought cash multiplier ("X12"); its drawing layer is on only while one is bought.</summary>
public sealed class CashMultiple : SceneComponent
{
    public UILabel text = null!;

    private Canvas _canvas = null!;
    private int _shown = int.MinValue;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>()!;

    protected override void OnFrame()
    {
        int multiple = DataController.Ins.MultipleCash.Value;
        if (_canvas.Enabled != (multiple != 0)) _canvas.Enabled = multiple != 0;
        if (multiple != _shown) text.Text = "X" + (_shown = multiple).ToString(CultureInfo.InvariantCulture);
    }
}
