using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Game.Screens;

/// <summary>A list's choice of how many levels one press buys: ×1, ×10 or as many as the money covers; a tap moves to the next.</summary>
public sealed class BuyAmount : SceneComponent
{
    /// <summary>The count that stands for "as many as the money covers".</summary>
    public const int Max = int.MaxValue;

    public static readonly int[] Choices = [1, 10, Max];

    public UILabel text = null!;

    private int _choice;

    /// <summary>Raised when the choice changes, so that the rows show their new prices.</summary>
    public event Action? Changed;

    public int Count => Choices[_choice];

    protected override void OnStart() => Show();

    public void OnClick()
    {
        _choice = (_choice + 1) % Choices.Length;
        Show();
        Changed?.Invoke();
    }

    private void Show() => text.Text = Count == Max ? "×max" : "×" + Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
