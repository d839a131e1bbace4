namespace Crusher.Game.Simulation;

/// <summary>The "$" texts by amount: the same few amounts are paid over and over, so each is formatted once.</summary>
public sealed class MoneyTexts
{
    private const int Capacity = 512;

    private readonly Dictionary<double, string> _texts = [];

    public string For(double income)
    {
        if (_texts.TryGetValue(income, out var text)) return text;
        if (_texts.Count >= Capacity) _texts.Clear();
        text = "$" + GameController.NumFormat(income);
        _texts.Add(income, text);
        return text;
    }
}
